/*
 * Builds an isolated world for screenshot tests, where each rendered or read pixel can be
 * predicted from its coordinates. The constructor lays out a temporary folder, points a device
 * profile at it, creates the world over a manual clock and makes it current, then binds the device
 * and adds a tagged main camera. Nested in it, the renderer only notes the size of each camera
 * render and computes pixels when they are read. Disposing undoes the current world first, then
 * the world, then the folder.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Host.Screenshot;

/// <summary>
/// A world whose renderer "draws" a known picture (red from x, green from y, blue 90) into the screen and every
/// off-screen target, a main camera, and a device of its own in a temporary folder with the clock at a fixed time.
/// </summary>
internal sealed class PhotoRig : IDisposable
{
    private readonly IDisposable current;

    public PhotoRig(DeviceProfileKind kind = DeviceProfileKind.Desktop, int screenWidth = 1280, int screenHeight = 720)
    {
        Root = Directory.CreateTempSubdirectory("photo-").FullName;
        // The package only has to exist as a path for the device options; its content is empty.
        File.WriteAllBytes(Path.Combine(Root, "app.apk"), []);
        Directory.CreateDirectory(Path.Combine(Root, "StreamingAssets"));
        Device = new DeviceProfile(new DeviceOptions
        {
            Profile = kind,
            PackagePath = Path.Combine(Root, "app.apk"),
            DataDirectory = Path.Combine(Root, "data"),
            CurrentDirectory = Root,
        });
        Directory.CreateDirectory(Device.PersistentDataPath);
        Device.SetScreenSize(screenWidth, screenHeight);
        // Fixed start time and zero offset make time-stamped file names predictable: a photo taken
        // at the start is stamped 20260504030201.
        var clock = new ManualClock(0.02) { StartTime = new DateTimeOffset(2026, 5, 4, 3, 2, 1, TimeSpan.Zero), UtcOffset = TimeSpan.Zero };
        World = new World(clock, Renderer) { HoldsOwnSlots = true };
        current = World.MakeCurrent();
        DeviceProfile.SetFor(World, Device);
        var cameraObject = World.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        Camera = cameraObject.AddComponent<Camera>();
    }

    public string Root { get; }

    public DeviceProfile Device { get; }

    public World World { get; }

    public Camera Camera { get; }

    /// <summary>
    /// The initializer runs before the constructor body, so the renderer already exists when the
    /// world is created with it.
    /// </summary>
    public PatternRenderer Renderer { get; } = new();

    public void Dispose()
    {
        current.Dispose();
        World.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>The colour the pattern has at a pixel.</summary>
    public static (byte R, byte G, byte B) Pattern(int x, int y) => ((byte)(x % 256), (byte)(y % 256), 90);

    internal sealed class PatternRenderer : ISceneRenderer
    {
        public List<(int Width, int Height)> Rendered { get; } = [];

        public void Render(World world)
        {
        }

        /// <summary>
        /// Nothing is drawn; the target size is recorded so that tests can check how often, and at
        /// what size, a camera was rendered.
        /// </summary>
        public void RenderCamera(Camera camera) => Rendered.Add(((int)camera.TargetSize.X, (int)camera.TargetSize.Y));

        /// <summary>
        /// A null source means the screen, whose size comes from the current device profile.
        /// </summary>
        public (int Width, int Height) GetPixelSourceSize(RenderTexture? source) =>
            source is null ? (DeviceProfile.Current.ScreenWidth, DeviceProfile.Current.ScreenHeight) : (source.Width, source.Height);

        public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba)
        {
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    // Coordinates are those of the whole source, not of the block, so a block read
                    // at (300, 424) starts with red 44, green 168 and blue 90.
                    var (r, g, b) = Pattern(x + column, y + row);
                    // Rows are packed without padding at four bytes a pixel: in a block 152 wide,
                    // the second row starts at byte 608. The span must hold width * height * 4
                    // bytes.
                    var at = ((row * width) + column) * 4;
                    rgba[at] = r;
                    rgba[at + 1] = g;
                    rgba[at + 2] = b;
                    rgba[at + 3] = 255;
                }
            }
        }
    }
}
