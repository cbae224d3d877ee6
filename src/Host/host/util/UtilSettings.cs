namespace LuaFramework;

/// <summary>
/// The values of <see cref="AppConst"/> and <see cref="Util"/> that the content build and the machine decide:
/// the host sets them from the game's settings file before the scripts start. Scripts read them through
/// <see cref="AppConst"/> but cannot change them, since this class is not bound for scripts.
/// </summary>
public static class UtilSettings
{
    /// <summary>
    /// The password of the initial content archive ("kvt.zip"). It lives in the game's settings file only
    /// (<see cref="GameSettings"/>); empty until the run has read that file.
    /// </summary>
    public static string LuaPackPassword { get; set; } = string.Empty;

    /// <summary>The file extension of panel bundles, with its dot; the content build must use the same.</summary>
    public static string PanelBundleExtension { get; set; } = ".bundle";

    /// <summary>The development web server's base address, ending in "/".</summary>
    public static string DevelopmentWebUrl { get; set; } = "http://localhost:6688/";

    /// <summary>
    /// The host name that <see cref="Util.ParseIP"/> resolves to learn whether the network is IPv6-only.
    /// "ipv4only.arpa" has IPv4 addresses only, so an IPv6 answer can only come from the network's NAT64 DNS.
    /// </summary>
    public static string AddressProbeHost { get; set; } = "ipv4only.arpa";

    /// <summary>How long one name lookup of <see cref="Util.ParseIP"/> may block the main thread.</summary>
    public static TimeSpan AddressLookupTimeout { get; set; } = TimeSpan.FromSeconds(2);
}
