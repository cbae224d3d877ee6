namespace LuaFramework;

public static partial class Util
{
    /// <summary>
    /// The address to open a socket to for ip (an address literal or a host name): on an IPv6-only network
    /// an IPv4 target comes back as its NAT64 IPv6 address; otherwise, without a network or on any lookup
    /// failure, ip unchanged.
    /// </summary>
    public static string ParseIP(string ip)
    {
        ArgumentNullException.ThrowIfNull(ip);
        if (!NetAvailable)
        {
            return ip;
        }

        var timeout = UtilSettings.AddressLookupTimeout;
        return AddressSynthesis.Synthesize(ip, UtilSettings.AddressProbeHost, host => AddressSynthesis.Lookup(host, timeout));
    }
}
