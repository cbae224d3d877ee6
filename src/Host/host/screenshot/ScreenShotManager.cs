using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// Photos of the game: the main camera rendered off screen and read back, optionally scaled to 1920 × 1080 with a
/// logo stamped at the upper left and a QR code at the lower right, shown in a preview and saved as PNG in the
/// photo folder (<see cref="PhotoFiles.GetPhotoPath"/>). Only what the main camera draws is in the picture.
/// </summary>
public sealed class ScreenShotManager : Manager
{
    /// <summary>Size stamped pictures are scaled to.</summary>
    public const int PhotoWidth = 1920;

    public const int PhotoHeight = 1080;

    private const float StampMargin = 10f;

    /// <summary>Read rectangle in screen pixels; captures set its size to the screen's.</summary>
    public Rect rect = new(0, 0, 100, 100);

    /// <summary>The off-screen target of the capture under way.</summary>
    public RenderTexture? _renderTexture;

    /// <summary>The last stamped picture, waiting to be saved.</summary>
    public Texture2D? textureWithLogoAndQRCode;

    /// <summary>Its file name.</summary>
    public string? textureWithLogoAndQRCodeName;

    /// <summary>Captures the screen, shows it in preview, saves it under name (a time-stamped one when empty); answers the path.</summary>
    public string CaptureScreenshot(string? name, RawImage? preview)
    {
        if (string.IsNullOrEmpty(name))
        {
            name = $"Screenshot_{PhotoFiles.TimeStamp()}.png";
        }

        var texture = CaptureScreen();
        Show(preview, texture);
        return PhotoFiles.SavePhoto(texture.EncodeToPng(), name);
    }

    /// <summary>Captures the screen, scales and stamps it, keeps it for <see cref="SaveTextureWithLogoAndQRCode"/>, shows it; answers "".</summary>
    public string CaptureScreenshotWithLogoAndQRCode(Texture2D logo, Texture2D QRcode, RawImage? preview) =>
        CaptureTextureWithLogoAndQRCode(logo, QRcode, preview, CaptureScreen());

    /// <summary>The same with <paramref name="tex"/> in place of a screen capture; answers "".</summary>
    public string CaptureTextureWithLogoAndQRCode(Texture2D logo, Texture2D QRcode, RawImage? preview, Texture2D tex)
    {
        ArgumentNullException.ThrowIfNull(logo);
        ArgumentNullException.ThrowIfNull(QRcode);
        ArgumentNullException.ThrowIfNull(tex);
        var scaled = ScaleTexture(tex, PhotoWidth, PhotoHeight);
        var withLogo = TextureCombine.TextureOverlay(scaled, logo, TextureCombine.WaterMarkConrner.uperLeft, new Vector2(StampMargin, StampMargin));
        textureWithLogoAndQRCode = TextureCombine.TextureOverlay(withLogo, QRcode, TextureCombine.WaterMarkConrner.lowerRight, new Vector2(StampMargin, StampMargin));
        textureWithLogoAndQRCodeName = $"ScreenshotImage_{PhotoFiles.TimeStamp()}.png";
        Show(preview, textureWithLogoAndQRCode);
        return "";
    }

    /// <summary>Saves the kept stamped picture; answers the path.</summary>
    /// <exception cref="InvalidOperationException">Nothing was captured with the logo yet.</exception>
    public string SaveTextureWithLogoAndQRCode()
    {
        if (textureWithLogoAndQRCode == null || textureWithLogoAndQRCodeName == null)
        {
            throw new InvalidOperationException("there is no stamped picture to save: capture one with the logo first");
        }

        return PhotoFiles.SavePhoto(textureWithLogoAndQRCode.EncodeToPng(), textureWithLogoAndQRCodeName);
    }

    /// <summary>Saves tex as "PetMurImage_{time}.png", calls saveCallBack with the path if given; answers the path.</summary>
    public string SaveTexture(Texture2D tex, LuaFunctionRef? saveCallBack)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var path = PhotoFiles.SavePhoto(tex.EncodeToPng(), $"PetMurImage_{PhotoFiles.TimeStamp()}.png");
        saveCallBack?.Call(path);
        return path;
    }

    /// <summary>A new texture of the target size in the source's format, resampled bilinearly; the aspect is not kept.</summary>
    public Texture2D ScaleTexture(Texture2D source, int targetWidth, int targetHeight) => TextureScaler.Scale(source, targetWidth, targetHeight);

    /// <summary>Renders camera off screen at the screen's size and answers the pixels of rect as a new RGB texture; saves nothing.</summary>
    public Texture2D CaptureCamera(Camera camera, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var (width, height) = ScreenSize();
        return RenderAndRead(camera, width, height, rect, (int)rect.Width, (int)rect.Height, 24);
    }

    /// <summary>
    /// Renders <paramref name="camera"/> into a target of targetWidth × targetHeight and reads <paramref name="source"/>
    /// into a new RGB texture of width × height; the target is released before returning.
    /// </summary>
    internal static Texture2D RenderAndRead(Camera camera, int targetWidth, int targetHeight, Rect source, int width, int height, int depthBits)
    {
        var target = new RenderTexture(targetWidth, targetHeight, depthBits);
        var previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            RenderTexture.Active = target;
            var texture = new Texture2D(width, height, TextureFormat.Rgb24);
            texture.ReadPixels(source, 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            camera.TargetTexture = previous;
            RenderTexture.Active = null;
            EngineObject.Destroy(target);
        }
    }

    private static (int Width, int Height) ScreenSize() => (DeviceProfile.Current.ScreenWidth, DeviceProfile.Current.ScreenHeight);

    private static void Show(RawImage? preview, Texture2D texture)
    {
        if (preview != null)
        {
            preview.Texture = texture;
        }
    }

    private Texture2D CaptureScreen()
    {
        var (width, height) = ScreenSize();
        rect = new Rect(0, 0, width, height);
        var camera = Camera.Main;
        var texture = RenderAndRead(camera, width, height, rect, width, height, 24);
        _renderTexture = null;
        return texture;
    }
}
