using PetHost.Engine.Raylib;

namespace PetHost.App.Tests;

[Collection(BuiltGameCollection.Name)]
public sealed class WindowedRunTests(BuiltGame game) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Windowed_run_ends_after_its_frames_and_writes_the_requested_screenshot()
    {
        if (!RaylibWindow.IsDisplayAvailable)
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI must give the windowed tests a display");
            Skip.If(true, "no display: run under xvfb-run (scripts/test does)");
        }

        var (code, _, error) = PethostProcess.Run(folder, "run", "--frames", "4", "--package", game.Package, "--screenshot", "2:shot.png", "--data", "data");

        Assert.True(code == 0, error);
        var png = File.ReadAllBytes(Path.Combine(folder, "shot.png"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }

    [Fact]
    public void Headless_process_exits_0_and_unknown_options_exit_2()
    {
        Assert.Equal(0, PethostProcess.Run(folder, "run", "--headless", "--frames", "2", "--package", game.Package, "--data", "data").Code);
        Assert.Equal(2, PethostProcess.Run(folder, "run", "--headless", "--colour").Code);
    }
}
