using PetHost.Engine.Core;
using com.Log.plugin.log;
using PetHost.Engine.Device;

namespace LuaFramework;

/// <summary>The phone's clock, network and battery as the game's screens show them.</summary>
public static class DevInfo
{
    /// <summary>How the device reaches the internet.</summary>
    public enum NetWorkType
    {
        NETWORK_UNAVAILABLE = 0,
        NetWork_3G_4G = 1,
        NETWORK_WIFI = 2,
    }

    /// <summary>The local wall clock: the world's, so a headless run's clock drives it.</summary>
    internal static DateTime Now() => Time.LocalNow.DateTime;

    /// <summary>The local time as "HH:mm" (24-hour).</summary>
    public static string GetLocalTime() => Now().ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The time left until the next local midnight as "hh:mm" (hours and minutes, two digits each); logged too.</summary>
    public static string GetNextDayLocalTime()
    {
        var now = Now();
        var left = now.Date.AddDays(1) - now;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", left.Hours, left.Minutes);
        LogSystem.Info(text);
        return text;
    }

    /// <summary>Wi-Fi or cable, the carrier's data network, or none.</summary>
    public static NetWorkType GetNetWorkType() => DeviceProfile.Current.Reachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => NetWorkType.NETWORK_WIFI,
        NetworkReachability.ReachableViaCarrierDataNetwork => NetWorkType.NetWork_3G_4G,
        _ => NetWorkType.NETWORK_UNAVAILABLE,
    };

    /// <summary>The battery charge from 0 to 1; negative when it cannot be read.</summary>
    public static float GetBatteryLevel() => DeviceProfile.Current.BatteryLevel;
}
