/*
 * Times taking a photo of the running game's room, and the scaling step alone against an external
 * tool. Setup starts one game session and leaves a 1280 × 720 capture both as a texture and as a
 * PNG in the session's folder. The two file benchmarks read that PNG and overwrite one output
 * file, while the in-memory one scales the texture, so the shared inputs must outlast every run.
 */
using BenchmarkDotNet.Attributes;
using LuaFramework;
using PetHost.Bench.Boot;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Host.Device.Ads;

namespace PetHost.Bench.Photo;

/// <summary>
/// One photo of the game's room: capture from the 1280 × 720 window, scale to 1920 × 1080 and stamp the logo and
/// QR code; and the scaling step on its own against ImageMagick's `convert -resize 1920x1080!` (Debian's) on the
/// same picture, file to file as the tool works, and in memory.
/// </summary>
[MedianColumn]
public class PhotoBenchmarks
{
    private const string ImageMagick = "/usr/bin/convert";

    private GameWindowSession session = null!;
    private ScreenShotManager manager = null!;
    private Texture2D logo = null!;
    private Texture2D code = null!;
    private Texture2D capture = null!;
    private string input = null!;
    private string output = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = new GameWindowSession(new AdNetworkSettings());
        using var current = session.Host.World.MakeCurrent();
        manager = session.Host.World.CreateObject("ScreenShotManager").AddComponent<ScreenShotManager>();
        logo = new Texture2D(220, 120);
        code = QRCodeTexture.Create("https://pethost.example/cat");
        capture = ScreenShotManager.RenderAndRead(
            PetHost.Engine.Cameras.Camera.Main, 1280, 720, new PetHost.Engine.Mathematics.Rect(0, 0, 1280, 720), 1280, 720, 24);
        input = Path.Combine(session.Folder, "capture.png");
        output = Path.Combine(session.Folder, "scaled.png");
        File.WriteAllBytes(input, capture.EncodeToPng());
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public Texture2D? CaptureScaleStamp()
    {
        // Setup's own scope ended when Setup returned, so each run makes the world current again.
        using var current = session.Host.World.MakeCurrent();
        manager.CaptureScreenshotWithLogoAndQRCode(logo, code, null);
        var picture = manager.textureWithLogoAndQRCode;
        // Destroyed in each run so that pictures don't pile up over the iterations; the returned
        // reference is only a result to consume.
        EngineObject.DestroyImmediate(picture);
        return picture;
    }

    /// <summary>
    /// The "!" forces the exact size whatever the aspect ratio; here both sides grow by 1.5.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void ImageMagickResizeFile() => ToolProcess.Run(ImageMagick, session.Folder, input, "-resize", "1920x1080!", output);

    [Benchmark]
    public void ScaleFile()
    {
        // Decoding and encoding are timed too, since the tool also goes from PNG to PNG.
        var source = Texture2D.FromPng("capture", File.ReadAllBytes(input));
        var scaled = TextureScaler.Scale(source, 1920, 1080);
        File.WriteAllBytes(output, scaled.EncodeToPng());
        EngineObject.DestroyImmediate(source);
        EngineObject.DestroyImmediate(scaled);
    }

    /// <summary>
    /// Only the scaled result is destroyed; the next call needs the capture again.
    /// </summary>
    [Benchmark]
    public void ScaleInMemory() => EngineObject.DestroyImmediate(TextureScaler.Scale(capture, 1920, 1080));
}
