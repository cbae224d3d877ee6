/*
 * Sets up what the camera tests share: a test world, a device profile kept inside a temporary
 * folder, and one camera bound to that device. More cameras come from AddCamera, which binds them
 * to the same device, so a change of screen size reaches them all.
 */
using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Device;
using PetHost.Engine.Tests.Storage;

namespace PetHost.Engine.Tests.Cameras;

/// <summary>A world with one camera on a device of a chosen screen size.</summary>
public sealed class CameraFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public CameraFixture(int screenWidth = 1920, int screenHeight = 1080)
    {
        Device = new DeviceProfile(new DeviceOptions
        {
            PackagePath = "out/app.apk",
            CurrentDirectory = folder.Path,
            EnvironmentVariable = name => name == "XDG_DATA_HOME" ? folder.Combine("xdg") : null,
            PowerSupplyRoot = folder.Combine("no-power-supply"),
        });
        Device.SetScreenSize(screenWidth, screenHeight);
        Camera = AddCamera("Camera");
    }

    public TestWorld World { get; } = new();

    public DeviceProfile Device { get; }

    public Camera Camera { get; }

    public Camera AddCamera(string name, string? tag = null)
    {
        var obj = World.World.CreateObject(name);
        if (tag is not null)
        {
            obj.Tag = tag;
        }

        var camera = obj.AddComponent<Camera>();
        camera.Device = Device;
        return camera;
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the error of all three
    /// components together.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        // The world goes before the folder that the device profile's paths point into.
        World.Dispose();
        folder.Dispose();
    }
}
