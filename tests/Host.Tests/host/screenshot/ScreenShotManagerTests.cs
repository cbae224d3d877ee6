/*
 * Checks the whole photo path against the predictable picture of PhotoRig: capture, scaling,
 * stamping with logo and QR code, file naming, the folder photos land in, and region captures from
 * the canvas and from a camera. Each test creates its own rig and adds the component under test to
 * a fresh object, so files and the clock are not shared between tests. Expected pixels follow from
 * the rig's pattern and expected names from its fixed clock. Solid makes plain test textures, and
 * ReadCode decodes a stamped code from the saved pixels.
 */
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace PetHost.Host.Tests.Host.Screenshot;

[Collection(ConsoleCollection.Name)]
public sealed class ScreenShotManagerTests
{
    /// <summary>
    /// Serves both as the text encoded into the code and as the text expected after decoding.
    /// </summary>
    private const string Address = "https://pethost.example/game";

    [Fact]
    public void A_720p_capture_is_scaled_to_1080p_then_stamped_and_the_saved_png_carries_a_readable_code()
    {
        using var rig = new PhotoRig();
        var manager = rig.World.CreateObject("ScreenShotManager").AddComponent<ScreenShotManager>();
        var preview = rig.World.CreateObject("Preview", rectTransform: true).AddComponent<RawImage>();
        var logo = Solid(120, 60, new Color32(255, 0, 255, 255));
        var code = QRCodeTexture.Create(Address);

        // An empty string is the result of a capture that worked; the picture itself is left on
        // the manager and shown in the preview.
        Assert.Equal("", manager.CaptureScreenshotWithLogoAndQRCode(logo, code, preview));

        var picture = manager.textureWithLogoAndQRCode!;
        Assert.Same(picture, preview.Texture);
        // Single also proves that the camera was rendered once, at the screen's size; the
        // enlargement to 1080p happens afterwards.
        Assert.Equal((1280, 720), rig.Renderer.Rendered.Single());
        Assert.Equal((1920, 1080), (picture.Width, picture.Height));
        Assert.Equal(new Rect(0, 0, 1280, 720), manager.rect);
        // The logo keeps its size at 10 pixels from the upper-left corner of the scaled picture, not of the capture.
        Assert.Equal(new Color32(255, 0, 255, 255), picture.GetPixels32(10, 1080 - 10 - 60, 1, 1)[0]);
        // One column to the left of the logo must still show the capture, which pins the 10 pixel
        // margin exactly. The row, 1010 counted from the bottom, is the logo's lowest.
        Assert.NotEqual(new Color32(255, 0, 255, 255), picture.GetPixels32(9, 1080 - 10 - 60, 1, 1)[0]);
        // Away from the stamps it is the capture scaled up by 1.5: target column 960 blends source columns 639 and 640 (red 127, 128).
        var middle = picture.GetPixels32(960, 540, 1, 1)[0];
        Assert.InRange(middle.R, (byte)127, (byte)128);
        // Blue is 90 in the whole pattern, so blending neighbouring pixels cannot change it.
        Assert.Equal(90, middle.B);

        var path = manager.SaveTextureWithLogoAndQRCode();

        Assert.Equal(Path.Combine(rig.Device.PersistentDataPath, "Screenshots") + "/ScreenshotImage_20260504030201.png", path);
        var saved = Texture2D.FromPng("saved", File.ReadAllBytes(path));
        Assert.Equal((1920, 1080), (saved.Width, saved.Height));
        // The code is decoded from the file read back from disk, so this covers the stamp's place
        // near the lower right corner, its size and the PNG round trip together.
        Assert.Equal(Address, ReadCode(saved, 1920 - 10 - code.Width - 20, 0, code.Width + 40, code.Height + 40));
        Assert.Contains(path, PhotoFolder.List(10));
    }

    /// <summary>
    /// Names are built to the second. The clock starts at 03:02:01 and one step adds 0.02 s, so
    /// both captures get the same name and one file remains. An empty name and a null one both
    /// select the time-based name.
    /// </summary>
    [Fact]
    public void Two_plain_screenshots_in_one_second_share_a_name_and_the_second_replaces_the_first()
    {
        using var rig = new PhotoRig();
        var manager = rig.World.CreateObject("ScreenShotManager").AddComponent<ScreenShotManager>();

        var first = manager.CaptureScreenshot("", null);
        rig.World.Step();
        var second = manager.CaptureScreenshot(null, null);

        Assert.Equal(first, second);
        Assert.EndsWith("/Screenshot_20260504030201.png", second, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(second)!));
        var saved = Texture2D.FromPng("saved", File.ReadAllBytes(second));
        Assert.Equal((1280, 720), (saved.Width, saved.Height));
    }

    /// <summary>
    /// The cases cover a parent path, a subfolder, a bare parent reference and a drive-style
    /// prefix. Each must be refused with an exception before anything is written, so the search
    /// spans the rig's whole folder.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("sub/inside.png")]
    [InlineData("..")]
    [InlineData("C:evil.png")]
    public void A_name_from_the_game_cannot_leave_the_photo_folder(string name)
    {
        using var rig = new PhotoRig();
        var manager = rig.World.CreateObject("ScreenShotManager").AddComponent<ScreenShotManager>();

        Assert.Throws<ArgumentException>(() => manager.CaptureScreenshot(name, null));
        Assert.Empty(Directory.GetFiles(rig.Root, "*.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void On_android_photos_go_to_the_mapped_camera_folder_the_album_lists_and_saving_without_a_capture_fails()
    {
        using var rig = new PhotoRig(DeviceProfileKind.Android);
        var manager = rig.World.CreateObject("ScreenShotManager").AddComponent<ScreenShotManager>();
        // With no capture made yet there is no picture to save, and the call throws instead of
        // writing a file.
        Assert.Throws<InvalidOperationException>(manager.SaveTextureWithLogoAndQRCode);

        var path = manager.SaveTexture(Solid(4, 4, new Color32(1, 2, 3, 255)), null);

        // On this profile the device path is translated by the path mapper, so the expected folder
        // is computed through the same mapper.
        Assert.Equal(rig.Device.PathMapper.Map("/sdcard/DCIM/Screenshots") + "/PetMurImage_20260504030201.png", path);
        Assert.Equal([Path.GetFullPath(path)], PhotoFolder.List(10));
    }

    /// <summary>
    /// Halves go to the even neighbour: 101 * 1.5 = 151.5 gives 152, but 51 * 1.5 = 76.5 gives 76.
    /// Likewise 16.5 gives 16 and 5.5 gives 6.
    /// </summary>
    [Theory]
    [InlineData(101f, 51f, 1.5f, 152, 76)]
    [InlineData(100f, 100f, 1f, 100, 100)]
    [InlineData(33f, 11f, 0.5f, 16, 6)]
    public void A_region_at_a_canvas_scale_copies_its_size_rounded_to_even(float width, float height, float scale, int pixelsWide, int pixelsHigh)
    {
        Assert.Equal((pixelsWide, pixelsHigh), UICapture.PixelSize(width, height, scale));
    }

    [Fact]
    public void A_region_capture_reads_the_drawn_screen_downwards_from_its_corner_at_the_end_of_the_frame()
    {
        using var rig = new PhotoRig();
        var canvasObject = rig.World.CreateObject("Canvas", rectTransform: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleFactor = 1.5f;
        var range = new SceneObject("Range", typeof(RectTransform)).RectTransform!;
        range.SetParent(canvasObject.Transform, false);
        // The size is in canvas units; at scale factor 1.5 it becomes the 152 by 76 pixels
        // expected below.
        range.SizeDelta = new System.Numerics.Vector2(101, 51);
        range.Transform.Position = new System.Numerics.Vector3(300, 500, 0);
        var img = rig.World.CreateObject("Copy", rectTransform: true).AddComponent<RawImage>();
        var capture = rig.World.CreateObject("Capture").AddComponent<UICapture>();
        (capture.canvas, capture.range, capture.img) = (canvas, range, img);
        var called = 0;
        capture.CallBack = () => called++;

        // Setting the flag only requests the capture; the copy and the callback happen during the
        // next step.
        capture.capture = true;
        rig.World.Step();

        Assert.Equal(1, called);
        Assert.True(img.SceneObject.ActiveSelf);
        var copy = img.Texture!;
        Assert.Equal((152, 76), (copy.Width, copy.Height));
        var corner = copy.GetPixels32(0, 0, 1, 1)[0];
        // The range's position is the top of the copied block, which reaches 76 pixels down. Its
        // bottom left pixel is therefore (300, 424) on the screen, giving red 44, green 168 and
        // blue 90.
        Assert.Equal(PhotoRig.Pattern(300, 500 - 76), (corner.R, corner.G, corner.B));
    }

    [Fact]
    public void A_camera_region_is_saved_as_a_numbered_jpeg_in_the_data_folder()
    {
        using var rig = new PhotoRig();
        // Must be opened before the capture, because the path is checked in the message logged
        // while saving.
        using var console = new ConsoleCapture();
        var capture = rig.World.CreateObject("Capture").AddComponent<CaptureCamera>();

        var texture = capture.CaptureCameraCat(rig.Camera, new Rect(0, 0, 64, 32));

        var path = Path.Combine(rig.Device.PersistentDataPath, "Screenshot2.jpg");
        // The counter ends at 2 after one capture and matches the number in the file name.
        Assert.Equal((64, 32, 2), (texture.Width, texture.Height, capture.indxs));
        Assert.Equal((64, 32), rig.Renderer.Rendered.Single());
        // FF D8 are the two bytes that open a JPEG stream, so the content is checked and not just
        // the extension.
        Assert.Equal([0xFF, 0xD8], File.ReadAllBytes(path)[..2]);
        Assert.Contains(console.Messages, m => m.Text == "截屏了一张照片: " + path);
    }

    /// <summary>
    /// SetPixels32 gets one colour per pixel, hence width * height copies.
    /// </summary>
    private static Texture2D Solid(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(Enumerable.Repeat(color, width * height).ToArray());
        texture.Apply();
        return texture;
    }

    /// <summary>Decodes the QR code in a block of the picture (x, y from the bottom left).</summary>
    private static string? ReadCode(Texture2D picture, int x, int y, int width, int height)
    {
        var pixels = picture.GetPixels32(x, y, width, height);
        var luminance = new byte[width * height];
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
            {
                var p = pixels[(row * width) + column];
                // Texture rows run from the bottom up and the decoder's from the top down, so rows
                // are flipped: in a block 4 high, row 0 goes to row 3. Grey is the plain mean of
                // the three channels.
                luminance[((height - 1 - row) * width) + column] = (byte)((p.R + p.G + p.B) / 3);
            }
        }

        var source = new RGBLuminanceSource(luminance, width, height, RGBLuminanceSource.BitmapFormat.Gray8);
        // Gives null when no code is found, so a failed decode shows up as a failed comparison in
        // the caller.
        return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)))?.Text;
    }
}
