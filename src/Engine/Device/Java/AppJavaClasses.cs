/*
 * Binds two Java class names on a bridge to closures over one device profile, so a call through
 * the bridge reads or signals that profile when it runs.
 */
namespace PetHost.Engine.Device.Java;

/// <summary>The app's own Java utility classes, implemented against the device profile.</summary>
internal static class AppJavaClasses
{
    public const string DevicesInfoUtil = "com.pelk.mur.lib.DevicesInfoUtil";
    public const string Restart = "com.pelk.mur.lib.Restart";

    private const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>
    /// Runs once per bridge: a second call throws InvalidOperationException because the class names
    /// are taken.
    /// </summary>
    public static void Register(JavaBridge bridge, DeviceProfile profile)
    {
        bridge.Register(new JavaClassDefinition(DevicesInfoUtil).DefineStaticMethod("GetFreeDiskSpace", args =>
        {
            args.ExpectCount(0);
            // Integer division drops any part megabyte, so 1,572,864 bytes gives 1; the boxed long
            // can still be read as int while it fits.
            return profile.FreeDiskSpaceBytes / BytesPerMegabyte;
        }));

        // One restart utility per instance name, as a getInstance would keep it.
        var restarters = new Dictionary<string, JavaObject>(StringComparer.Ordinal);
        bridge.Register(new JavaClassDefinition(Restart).DefineStaticMethod("getInstance", args =>
        {
            args.ExpectCount(1);
            // A null or non-string name fails here as a bridge error, before it could reach the
            // dictionary as a key.
            var name = args.Get<string>(0);
            if (!restarters.TryGetValue(name, out var restarter))
            {
                restarter = new JavaObject(Restart).DefineMethod("restart", restartArgs =>
                {
                    restartArgs.ExpectCount(0);
                    profile.RequestRestart();
                    return null;
                });
                restarters.Add(name, restarter);
            }

            return restarter;
        }));
    }
}
