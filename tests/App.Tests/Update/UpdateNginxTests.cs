/*
 * Serves the v2 and v3 update sets from an nginx process and runs `pethost update` against them in
 * child processes. One data folder lasts for the whole test, so v3 is applied on top of v2 and not
 * onto an empty client. Both versions are requested twice with the same arguments: the first run
 * must apply the set and the second must find nothing left to do.
 */
namespace PetHost.App.Tests.Update;

/// <summary>The same end-to-end update against nginx, a server that shares no code with ours.</summary>
public sealed class UpdateNginxTests : IDisposable
{
    private readonly UpdateSets sets = new();
    private readonly string data = Directory.CreateTempSubdirectory("pethost-update-nginx-").FullName;

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
        sets.Dispose();
    }

    [SkippableFact]
    public void An_update_set_served_by_nginx_downloads_applies_upgrades_and_is_then_up_to_date()
    {
        if (NginxServer.Executable == null)
        {
            // With CI set to a non-empty value this assertion fails the test; otherwise it passes
            // and the next line skips the test.
            Assert.True(Environment.GetEnvironmentVariable("CI") is null or "", "nginx is not installed (scripts/lib/debian-packages.sh installs it as root)");
            Skip.If(true, "nginx is not installed: install the Debian package nginx to run this test");
        }

        var root = Path.Combine(sets.Root, "served");
        Folders.Copy(UpdateSets.UpdateSet(sets.V2), Path.Combine(root, "v2"));
        Folders.Copy(UpdateSets.UpdateSet(sets.V3), Path.Combine(root, "v3"));
        using var nginx = NginxServer.Serve(root);

        // The order matters: v2 must be in the data folder before v3 is offered, or the upgrade
        // would not be tested.
        foreach (var (version, build) in new[] { ("v2", sets.V2), ("v3", sets.V3) })
        {
            var args = UpdateProcess.Args(nginx.Address + version, data, sets.Package, "--list-key", sets.PublicKeyA);
            var (code, output, errors) = UpdateProcess.Run(args);
            Assert.True(code == 0, output + errors);
            Assert.EndsWith("applied", output.TrimEnd(), StringComparison.Ordinal);
            LocalContent.AssertMatchesServer(data, UpdateSets.UpdateSet(build), sets.Package);

            var again = UpdateProcess.Run(args);
            Assert.True(again.Code == 0, again.Out + again.Err);
            Assert.EndsWith("up to date", again.Out.TrimEnd(), StringComparison.Ordinal);
        }
    }
}
