/*
 * Tests how AddressSynthesis.Synthesize adapts an address to the network. It looks up a probe
 * host: an IPv6 answer reveals the NAT64 prefix, an IPv4 answer means no change. Lookups go
 * through a delegate, so no real DNS is used.
 */
using System.Net;
using LuaFramework;

namespace PetHost.Host.Tests.Host.Util;

public sealed class UtilParseIPTests
{
    private static readonly IPAddress Nat64Probe = IPAddress.Parse("64:ff9b::c000:aa");
    private static readonly IPAddress Ipv4Probe = IPAddress.Parse("192.0.0.170");

    [Theory]
    [InlineData("203.0.113.9", "64:ff9b::cb00:7109")]
    [InlineData("pets.example", "64:ff9b::c633:6407")]
    [InlineData("2001:db8::1", "2001:db8::1")]
    public void An_ipv6_only_network_gets_ipv4_targets_behind_its_nat64_prefix(string ip, string expected)
    {
        Assert.Equal(expected, AddressSynthesis.Synthesize(ip, "probe", host => Resolve(host, Nat64Probe)));
    }

    [Theory]
    [InlineData("203.0.113.9")]
    [InlineData("pets.example")]
    public void An_ipv4_network_keeps_the_address(string ip)
    {
        Assert.Equal(ip, AddressSynthesis.Synthesize(ip, "probe", host => Resolve(host, Ipv4Probe)));
    }

    /// <summary>
    /// A throwing probe, an empty probe answer and an unresolved target all return the input.
    /// </summary>
    [Fact]
    public void Lookup_failures_keep_the_address()
    {
        Assert.Equal("203.0.113.9", AddressSynthesis.Synthesize("203.0.113.9", "probe", _ => throw new TimeoutException()));
        Assert.Equal("203.0.113.9", AddressSynthesis.Synthesize("203.0.113.9", "probe", _ => []));
        Assert.Equal("nowhere", AddressSynthesis.Synthesize("nowhere", "probe", host => host == "probe" ? [Nat64Probe] : []));
    }

    private static IPAddress[] Resolve(string host, IPAddress probe) => host switch
    {
        "probe" => [probe],
        "pets.example" => [IPAddress.Parse("198.51.100.7")],
        _ => throw new System.Net.Sockets.SocketException(11001),
    };
}
