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
        var shot = PetHost.Engine.Assets.Texture2D.FromPng("shot", png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The first scene's loading screen draws: a warm background with its title, bar and texts on it.
        var colours = new HashSet<int>();
        for (var i = 0; i < shot.PixelData.Length; i += 4)
        {
            colours.Add(shot.PixelData[i] << 16 | shot.PixelData[i + 1] << 8 | shot.PixelData[i + 2]);
        }

        Assert.True(colours.Count > 20, $"the screenshot has only {colours.Count} colours");
        var centre = (720 / 2 * 1280 + 640) * 4;
        Assert.True(shot.PixelData[centre] > 200 && shot.PixelData[centre + 2] < 200, "the background is not the loading screen's warm colour");
    }

    [Fact]
    public void Headless_process_exits_0_and_unknown_options_exit_2()
    {
        Assert.Equal(0, PethostProcess.Run(folder, "run", "--headless", "--frames", "2", "--package", game.Package, "--data", "data").Code);
        Assert.Equal(2, PethostProcess.Run(folder, "run", "--headless", "--colour").Code);
    }
}
