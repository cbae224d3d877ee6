/*
 * Runs download, apply and download again without a list key while capturing the console, then
 * checks the logged warnings and the requested paths.
 */
using BundleSolutionSDK;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Update;

/// <summary>
/// Tests of one collection do not run in parallel, which keeps other members' console output out of
/// the capture.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class UnsignedListWarningTests
{
    [Fact]
    public async Task Without_a_list_key_unsigned_lists_are_accepted_with_one_warning()
    {
        using var console = new ConsoleCapture();
        await using var rig = new UpdateRig();
        rig.Publish(("a.bundle", [1]));

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Equal(EventId.DownloadUptodate, rig.Download());

        // Single also rejects a repeated warning from the second download.
        Assert.Single(console.Messages, m => m.Channel == LogChannel.Warning && m.Text.Contains("without a signature check", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Server.Requests, r => r.Path.EndsWith(ListSignature.SignatureFileName, StringComparison.Ordinal));
    }
}
