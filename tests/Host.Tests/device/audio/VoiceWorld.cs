using PetHost.Engine.Audio;
using PetHost.Engine.Audio.Capture;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Device.Audio;

/// <summary>
/// A world of its own (profile and microphone apart from other tests) on a manual clock of 0.02 s a frame, its
/// data folder in a temporary folder, and a file-fed microphone that "hears" a WAV file made for the test.
/// </summary>
internal sealed class VoiceWorld : IDisposable
{
    private readonly IDisposable current;

    public VoiceWorld(string? microphoneFile, (int Min, int Max) rateRange = default)
    {
        Folder = Directory.CreateTempSubdirectory("pethost-voice-").FullName;
        World = new World(new ManualClock(0.02)) { HoldsOwnSlots = true };
        current = World.MakeCurrent();
        DeviceProfile.SetFor(World, new DeviceProfile(new DeviceOptions
        {
            Profile = DeviceProfileKind.Android,
            PackagePath = Path.Combine(Folder, "app.apk"),
            DataDirectory = Path.Combine(Folder, "data"),
            CurrentDirectory = Folder,
        }));
        if (microphoneFile is not null)
        {
            Microphone.Device = new FileMicrophoneDevice(microphoneFile, frequencyRange: rateRange);
        }
    }

    public string Folder { get; }

    public World World { get; }

    public string DataFolder => DeviceProfile.Current.PersistentDataPath;

    /// <summary>Runs frames covering <paramref name="seconds"/> of game time.</summary>
    public void Run(double seconds) => World.Step((int)Math.Round(seconds / 0.02));

    public void Dispose()
    {
        World.Dispose();
        current.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// A spoken phrase (espeak-ng) between stretches of silence (sox), 22,050 Hz mono: what a player says into
    /// the microphone. Made once per test run.
    /// </summary>
    public static string SpokenFile(double silenceBefore, double silenceAfter)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pethost-voice-{Environment.ProcessId}-{silenceBefore}-{silenceAfter}.wav");
        if (File.Exists(path))
        {
            return path;
        }

        // Parallel tests may make the same file at once: each writes its own and moves it into place.
        var raw = $"{path}.{Guid.NewGuid():N}.raw.wav";
        var made = $"{path}.{Guid.NewGuid():N}.wav";
        Run("espeak-ng", "-s", "140", "-w", raw, "hello little cat, say it again");
        Run("sox", raw, "-r", "22050", "-c", "1", "-b", "16", made, "pad", Invariant(silenceBefore), Invariant(silenceAfter));
        File.Move(made, path, overwrite: true);
        File.Delete(raw);
        return path;
    }

    /// <summary>Seconds of digital silence, 22,050 Hz mono.</summary>
    public static string SilentFile(double seconds)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pethost-silence-{Environment.ProcessId}-{seconds}.wav");
        if (!File.Exists(path))
        {
            var made = $"{path}.{Guid.NewGuid():N}.wav";
            Run("sox", "-n", "-r", "22050", "-c", "1", "-b", "16", made, "trim", "0", Invariant(seconds));
            File.Move(made, path, overwrite: true);
        }

        return path;
    }

    /// <summary>What soxi says of a file: rate, channels and length in samples.</summary>
    public static (int Rate, int Channels, long Samples) Soxi(string file) =>
        (int.Parse(Run("soxi", "-r", file)), int.Parse(Run("soxi", "-c", file)), long.Parse(Run("soxi", "-s", file)));

    private static string Invariant(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Run(string tool, params string[] args) => ChildProcess.Check(tool, args).Trim();
}
