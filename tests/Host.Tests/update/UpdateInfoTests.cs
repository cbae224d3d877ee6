/*
 * Checks the list comparisons and the name lookup of UpdateInfo purely in memory, with no files or
 * server.
 */
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

public sealed class UpdateInfoTests
{
    private static readonly FileItem A = new("a", 1, "ha");
    private static readonly FileItem B = new("b", 2, "hb");

    [Fact]
    public void Verify_compares_position_by_position()
    {
        var info = new UpdateInfo();
        info.SetRemoteList([A, B]);
        info.SetRetainedList([new FileLocator(Location.Initial, "a")]);
        info.SetDownloadList([B]);

        // Fresh but equal items must match, so the comparison goes by value. The refusals below
        // differ in order, length, location or hash alone.
        Assert.True(info.VerifyRemoteList([new FileItem("a", 1, "ha"), new FileItem("b", 2, "hb")]));
        Assert.False(info.VerifyRemoteList([B, A]));
        Assert.False(info.VerifyRemoteList([A]));
        Assert.True(info.VerifyRetainedList([new FileLocator(Location.Initial, "a")]));
        Assert.False(info.VerifyRetainedList([new FileLocator(Location.Download, "a")]));
        Assert.True(info.VerifyDownloadList([B]));
        Assert.False(info.VerifyDownloadList([new FileItem("b", 2, "other")]));
    }

    [Fact]
    public void Remote_lookup_follows_a_replaced_list()
    {
        var info = new UpdateInfo();
        info.SetRemoteList([A]);
        // Looking up before the list is replaced matters: an index kept from this call would still
        // find "a" afterwards.
        Assert.Same(A, info.FindInRemoteList("a"));
        Assert.Null(info.FindInRemoteList("b"));

        info.SetRemoteList([B]);

        Assert.Null(info.FindInRemoteList("a"));
        Assert.Same(B, info.FindInRemoteList("b"));
    }

    [Fact]
    public void Duplicate_remote_names_fail_the_lookup()
    {
        var info = new UpdateInfo();
        // Setting a list with a repeated name is accepted; the exception comes only with the
        // lookup, even though the sizes and hashes differ.
        info.SetRemoteList([A, new FileItem("a", 9, "other")]);

        Assert.Throws<ArgumentException>(() => info.FindInRemoteList("a"));
    }
}
