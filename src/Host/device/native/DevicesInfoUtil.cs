using com.Log.plugin.log;
using PetHost.Engine.Device.Java;

namespace LuaFramework;

/// <summary>The app's Java utilities for free disk space and restarting.</summary>
public static class DevicesInfoUtil
{
    /// <summary>What <see cref="GetFreeDiskSpace"/> answers when the Java side cannot.</summary>
    public const long FreeDiskSpaceFallback = 1024;

    private const string UtilClass = "com.pelk.mur.lib.DevicesInfoUtil";
    private const string RestartClass = "com.pelk.mur.lib.Restart";

    /// <summary>The free disk space in the Java utility's unit (megabytes); 1024 (logged) when the call fails.</summary>
    public static long GetFreeDiskSpace()
    {
        try
        {
            return JavaBridge.Current.FindClass(UtilClass).CallStatic<long>("GetFreeDiskSpace");
        }
        catch (Exception e) when (e is JavaBridgeException or InvalidOperationException or IOException)
        {
            LogSystem.Error("GetFreeDiskSpace: " + e.Message);
            return FreeDiskSpaceFallback;
        }
    }

    /// <summary>Restarts the app through its restart utility; the game boots again from its first scene.</summary>
    public static void GameReStart()
    {
        var restarter = JavaBridge.Current.FindClass(RestartClass).CallStatic<JavaObject>("getInstance", "ReStart");
        restarter.Call("restart");
    }
}
