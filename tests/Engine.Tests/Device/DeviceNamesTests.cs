/*
 * Checks the text names of device profiles and network states in both directions, and the errors
 * for unknown names.
 */
using PetHost.Engine.Device;

namespace PetHost.Engine.Tests.Device;

public sealed class DeviceNamesTests
{
    /// <summary>
    /// Mixed case is deliberate: parsing ignores case while printing gives lower case, so "Desktop"
    /// comes back as "desktop". Hence the comparison with the lowered text.
    /// </summary>
    [Theory]
    [InlineData("android", DeviceProfileKind.Android)]
    [InlineData("ios", DeviceProfileKind.Ios)]
    [InlineData("Desktop", DeviceProfileKind.Desktop)]
    public void Profile_names_parse_and_print_back(string text, DeviceProfileKind kind)
    {
        Assert.Equal(kind, DeviceNames.ParseProfile(text));
        Assert.Equal(text.ToLowerInvariant(), DeviceNames.ProfileName(kind));
    }

    [Theory]
    [InlineData("wifi", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("carrier", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("NONE", NetworkReachability.NotReachable)]
    public void Network_names_parse_and_print_back(string text, NetworkReachability reachability)
    {
        Assert.Equal(reachability, DeviceNames.ParseNetwork(text));
        Assert.Equal(text.ToLowerInvariant(), DeviceNames.NetworkName(reachability));
    }

    [Fact]
    public void Unknown_names_say_what_is_accepted()
    {
        var profile = Assert.Throws<FormatException>(() => DeviceNames.ParseProfile("windows"));
        var network = Assert.Throws<FormatException>(() => DeviceNames.ParseNetwork("4g"));

        // The whole message is compared, so adding a profile or network name to the accepted list
        // means updating these strings too.
        Assert.Equal("unknown profile 'windows' (expected android, ios or desktop)", profile.Message);
        Assert.Equal("unknown network '4g' (expected wifi, carrier or none)", network.Message);
    }
}
