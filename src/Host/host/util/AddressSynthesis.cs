using System.Net;
using System.Net.Sockets;

namespace LuaFramework;

/// <summary>
/// IPv4 addresses for IPv6-only networks: when a probe host that has IPv4 addresses only resolves to an
/// IPv6 address, the network translates through NAT64, and an IPv4 target is reached at that address with
/// its last four bytes replaced by the target's (the RFC 6052 form for a /96 prefix).
/// </summary>
internal static class AddressSynthesis
{
    /// <summary>The address to connect to for ip; ip itself unless the network is IPv6-only and ip is IPv4.</summary>
    /// <param name="resolve">Name lookup; it may throw, and an empty answer counts as a failure.</param>
    public static string Synthesize(string ip, string probeHost, Func<string, IPAddress[]> resolve)
    {
        try
        {
            var probe = resolve(probeHost)[0];
            var target = IPAddress.TryParse(ip, out var literal) ? literal : resolve(ip)[0];
            if (probe.AddressFamily != AddressFamily.InterNetworkV6 || target.AddressFamily != AddressFamily.InterNetwork)
            {
                return ip;
            }

            var bytes = probe.GetAddressBytes();
            target.GetAddressBytes().CopyTo(bytes, 12);
            return new IPAddress(bytes).ToString();
        }
        // no network, a failed lookup or a bad answer: connect to the address as given
        catch (Exception)
        {
            return ip;
        }
    }

    /// <summary>A DNS lookup that gives up after timeout (it throws then), so a dead resolver cannot stall the frame.</summary>
    public static IPAddress[] Lookup(string host, TimeSpan timeout)
    {
        var lookup = Dns.GetHostAddressesAsync(host);
        if (!lookup.Wait(timeout))
        {
            throw new TimeoutException($"looking up '{host}' took longer than {timeout.TotalSeconds} s");
        }

        return lookup.Result;
    }
}
