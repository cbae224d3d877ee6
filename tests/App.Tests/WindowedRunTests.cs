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
        SkipWithoutDisplay();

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

    [SkippableFact]
    public void Windowed_boot_shows_the_loading_screen_then_the_first_panel()
    {
        SkipWithoutDisplay();

        var (code, _, error) = PethostProcess.Run(
            folder, "run", "--frames", "120", "--package", game.Package, "--data", "data",
            "--screenshot", "1:loading.png", "--screenshot", "119:panel.png", "--dump", "119:tree.json");

        Assert.True(code == 0, error);
        var loading = Shot("loading.png");
        var panel = Shot("panel.png");
        // The loading screen's warm background; then the room's orange pet button in the bottom right corner,
        // sampled at its right end beside the label (rows count from the bottom), dimmed by the guide a new
        // player gets, whose pale dialog lies above it.
        Assert.True(Pixel(loading, 640, 360) is ( > 200, _, < 200));
        Assert.True(Pixel(panel, 1225, 165) is ( > 150, > 70 and < 150, < 80), $"no button in the room's corner: {Pixel(panel, 1225, 165)}");
        Assert.True(Pixel(panel, 700, 445) is ( > 240, > 230, > 215), $"no guide dialog over the room: {Pixel(panel, 700, 445)}");
        Assert.Contains("\"name\": \"PetButton\"", File.ReadAllText(Path.Combine(folder, "tree.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_process_exits_0_and_unknown_options_exit_2()
    {
        Assert.Equal(0, PethostProcess.Run(folder, "run", "--headless", "--frames", "2", "--package", game.Package, "--data", "data").Code);
        Assert.Equal(2, PethostProcess.Run(folder, "run", "--headless", "--colour").Code);
    }

    /// <summary>Skips a windowed test where there is no display, except on CI, which must give it one.</summary>
    private static void SkipWithoutDisplay()
    {
        if (!RaylibWindow.IsDisplayAvailable)
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI must give the windowed tests a display");
            Skip.If(true, "no display: run under xvfb-run (scripts/test does)");
        }
    }

    private PetHost.Engine.Assets.Texture2D Shot(string name) =>
        PetHost.Engine.Assets.Texture2D.FromPng(name, File.ReadAllBytes(Path.Combine(folder, name)));

    private static (int R, int G, int B) Pixel(PetHost.Engine.Assets.Texture2D shot, int x, int y)
    {
        var i = (y * shot.Width + x) * 4;
        return (shot.PixelData[i], shot.PixelData[i + 1], shot.PixelData[i + 2]);
    }
}
