using BenchmarkDotNet.Attributes;
using PetHost.Bench.Boot;
using PetHost.Engine.Assets;

namespace PetHost.Bench.Audio;

/// <summary>
/// Ten seconds of 44,100 Hz mono float samples written as a 16-bit WAV file: the recorder's encoder against
/// sox converting the same samples (raw 32-bit floats) into the same format. Sox's figure includes starting
/// its process, so a second pair does the same with a minute of samples, where the start matters less.
/// </summary>
[MedianColumn]
public class WavEncodeBenchmarks
{
    private string folder = string.Empty;
    private AudioClip tenSeconds = null!;
    private AudioClip minute = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("pethost-wav-bench-").FullName;
        tenSeconds = Speech(10);
        minute = Speech(60);
        WriteRaw(tenSeconds, Path.Combine(folder, "ten.f32"));
        WriteRaw(minute, Path.Combine(folder, "minute.f32"));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void Sox_ten_seconds() => Sox("ten.f32");

    [Benchmark]
    public void Ours_ten_seconds() => Ours(tenSeconds);

    [Benchmark]
    public void Sox_a_minute() => Sox("minute.f32");

    [Benchmark]
    public void Ours_a_minute() => Ours(minute);

    private void Ours(AudioClip clip)
    {
        using var file = new FileStream(Path.Combine(folder, "ours.wav"), FileMode.Create, FileAccess.Write);
        WavEncoder.Write(clip, file);
    }

    private void Sox(string raw) =>
        ToolProcess.Run("sox", folder, "-t", "f32", "-r", "44100", "-c", "1", raw, "-b", "16", "-e", "signed-integer", "sox.wav");

    /// <summary>A tone that swells and fades like speech, so no sample repeats for long.</summary>
    private static AudioClip Speech(int seconds)
    {
        var samples = new float[seconds * 44100];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / 44100.0;
            samples[i] = (float)(0.6 * Math.Sin(2 * Math.PI * 3 * t) * Math.Sin(2 * Math.PI * (180 + (40 * Math.Sin(t))) * t));
        }

        var clip = AudioClip.Create("speech", samples.Length, 1, 44100);
        clip.SetData(samples, 0);
        return clip;
    }

    private static void WriteRaw(AudioClip clip, string path)
    {
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        File.WriteAllBytes(path, System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()).ToArray());
    }
}
