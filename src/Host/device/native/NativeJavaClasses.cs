using PetHost.Engine.Device;
using PetHost.Engine.Device.Java;

namespace LuaFramework;

/// <summary>
/// The desktop's stand-ins for the Java side the device services call beyond the app's own utilities: the
/// chat-group library (it opens the group's address in the browser) and the activity's speech listener (there is
/// no recogniser here, so it answers "not available").
/// </summary>
public static class NativeJavaClasses
{
    /// <summary>What the speech listener answers on a desktop.</summary>
    public const string SpeechNotAvailable = "not available";

    /// <summary>The address the last group join could not open in a browser (the Settings screen shows it); empty when none.</summary>
    public static string UnopenedGroupAddress { get; private set; } = string.Empty;

    /// <summary>Adds the classes to a bridge; a bridge that has them already is left as it is.</summary>
    public static void Register(JavaBridge bridge, DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(profile);
        if (bridge.IsRegistered(JoQQGroup.LibraryClass))
        {
            return;
        }

        bridge.Register(new JavaClassDefinition(JoQQGroup.LibraryClass).DefineConstructor(_ =>
            new JavaObject(JoQQGroup.LibraryClass).DefineMethod("joinQQGroup", args =>
            {
                args.ExpectCount(1);
                return JoinGroup(profile, args.Get<string>(0));
            })));

        if (!bridge.CurrentActivity.HasMethod("startSpeechListener"))
        {
            bridge.CurrentActivity.DefineMethod("startSpeechListener", args =>
            {
                args.ExpectCount(0);
                XunFeiTestManeger.Deliver(SpeechNotAvailable);
                return null;
            });
        }
    }

    /// <summary>True when a browser opened the group's page; false (the address kept for the screen) otherwise.</summary>
    private static bool JoinGroup(DeviceProfile profile, string key)
    {
        var start = NativeSettings.Current.ChatGroupAddress;
        if (start.Length == 0 || key.Length == 0)
        {
            return false;
        }

        var address = start + Uri.EscapeDataString(key);
        var opened = profile.OpenUrl(address);
        UnopenedGroupAddress = opened ? string.Empty : address;
        return opened;
    }
}
