/*
 * Builds the surroundings that the native service tests run in: a temporary folder, an Android
 * device profile, a Java bridge and a world on a manual clock. The constructor makes the world
 * current and then ties the profile and the bridge to it, so components should be added only after
 * it returns. Dispose takes this down again, and the folder goes last.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Device.Java;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Device.Native;

/// <summary>A world of its own with a device profile, the standard Java bridge with the native stand-ins, and a clock set to a local moment.</summary>
internal sealed class NativeWorld : IDisposable
{
    private readonly IDisposable current;

    public NativeWorld(DateTime localNow, JavaBridge? bridge = null)
    {
        Root = Directory.CreateTempSubdirectory("native-").FullName;
        File.WriteAllBytes(Path.Combine(Root, "app.apk"), []);
        Device = new DeviceProfile(new DeviceOptions
        {
            Profile = DeviceProfileKind.Android,
            PackagePath = Path.Combine(Root, "app.apk"),
            DataDirectory = Path.Combine(Root, "data"),
            CurrentDirectory = Root,
        });
        Directory.CreateDirectory(Device.PersistentDataPath);
        if (bridge == null)
        {
            bridge = JavaBridge.CreateStandard(Device);
            NativeJavaClasses.Register(bridge, Device);
        }

        Java = bridge;
        // Start time and clock share a zero offset, so a test that passes 23:30 reads 23:30 as
        // local time.
        var clock = new ManualClock(0.02) { StartTime = new DateTimeOffset(localNow, TimeSpan.Zero), UtcOffset = TimeSpan.Zero };
        World = new World(clock) { HoldsOwnSlots = true };
        current = World.MakeCurrent();
        DeviceProfile.SetFor(World, Device);
        JavaBridge.SetFor(World, Java);
    }

    public string Root { get; }

    public DeviceProfile Device { get; }

    public JavaBridge Java { get; }

    public World World { get; }

    public void Dispose()
    {
        World.Dispose();
        current.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
