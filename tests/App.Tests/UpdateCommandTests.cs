/*
 * Covers the `update` command from its argument errors to complete upgrades. Bad arguments go
 * through CommandLine.Run inside the test process; the other tests start pethost as a child
 * through UpdateProcess. The served sets are shared by the class, while each test case has its own
 * data folder, deleted in Dispose. The tests expect exit code 2 for a usage error, 1 for a run
 * that failed and 0 for success, and then look at the messages and at what is left in the data
 * folder.
 */
using PetHost.App.Tests.Update;

namespace PetHost.App.Tests;

public sealed class UpdateCommandTests : IClassFixture<ServedUpdateSets>, IDisposable
{
    private readonly ServedUpdateSets server;
    private readonly string data = Directory.CreateTempSubdirectory("pethost-update-cmd-").FullName;

    public UpdateCommandTests(ServedUpdateSets server)
    {
        this.server = server;
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Theory]
    [InlineData("update needs --url URL", "--data", "d")]
    [InlineData("--url needs a value", "--url")]
    [InlineData("is not an http or https address", "--url", "ftp://host/x")]
    [InlineData("is not an http or https address", "--url", "relative/path")]
    [InlineData("unknown profile 'pc'", "--url", "http://127.0.0.1:9", "--profile", "pc")]
    [InlineData("update: unknown option '--fast'", "--url", "http://127.0.0.1:9", "--fast")]
    public void Bad_command_lines_exit_2_with_the_reason(string message, params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        // Running in this process lets the test read the two streams separately: the reason must
        // be on stderr, and stdout must stay empty.
        Assert.Equal(2, CommandLine.Run(["update", .. args], stdout, stderr));
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
        Assert.Empty(stdout.ToString());
    }

    [Fact]
    public void A_missing_package_or_a_dead_server_exits_1_with_the_reason_and_changes_nothing()
    {
        // The package path lies in the fresh data folder, where no such file has been created.
        var missing = UpdateProcess.Run(UpdateProcess.Args(server.Url("v2"), data, Path.Combine(data, "none.apk")));
        Assert.Equal(1, missing.Code);
        Assert.Contains("does not exist", missing.Err, StringComparison.Ordinal);

        // Nothing listens on port 9 (discard) here: every request is refused, and the run gives up.
        var dead = UpdateProcess.Run(UpdateProcess.Args("http://127.0.0.1:9/v2", data, server.Sets.Package));
        Assert.True(dead.Code == 1, dead.Out + dead.Err);
        // The run gives up at its 101st failure. UpdateSets cuts the retry pauses in the package
        // settings to between 1 and 4 ms, so about a hundred of them add up to less than half a
        // second.
        Assert.Contains("101 failed requests", dead.Err, StringComparison.Ordinal);
        // GetFiles throws when the folder is missing, so this line also requires that the run
        // created "download", and then that it left no file in it.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "download")));
    }

    [Fact]
    public void A_list_that_keeps_failing_ends_with_its_last_status_and_the_repeated_warnings_folded()
    {
        var run = UpdateProcess.Run(UpdateProcess.Args(server.Url("no-such-set"), data, server.Sets.Package));

        Assert.True(run.Code == 1, run.Out + run.Err);
        Assert.Contains("the last: HTTP 404 for _list", run.Err, StringComparison.Ordinal);
        var warnings = run.Err.Split('\n').Where(line => line.Contains("Update request failed", StringComparison.Ordinal)).ToList();
        // The list request fails over and over, yet at most four warning lines may appear. At
        // least one of them must carry the folded count, which ends in "more times)".
        Assert.InRange(warnings.Count, 1, 4);
        Assert.Contains(warnings, line => line.Contains("more times)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void A_store_that_cannot_be_opened_exits_1_with_the_reason_and_changes_nothing(string kind)
    {
        // The path where the client keeps its key-value store. Whatever the test puts here before
        // the run is what the client finds when it tries to open the store.
        var store = Path.Combine(data, "prefs.db");
        if (kind == "folder")
        {
            Directory.CreateDirectory(store);
        }
        else
        {
            // The folder "gone" does not exist, so the link cannot be opened and a new file cannot
            // be created through it either.
            File.CreateSymbolicLink(store, Path.Combine(data, "gone", "prefs.db"));
        }

        var run = UpdateProcess.Run(UpdateProcess.Args(server.Url("v2"), data, server.Sets.Package));

        Assert.True(run.Code == 1, run.Out + run.Err);
        Assert.Contains($"The key-value store '{store}' cannot be opened", run.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Err, StringComparison.Ordinal);
        // Passes when "download" is missing as well as when it has no files. The existence test
        // must come first, because enumerating a missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(data, "download")) && Directory.EnumerateFiles(Path.Combine(data, "download")).Any());
    }

    [Theory]
    [InlineData("op")]
    [InlineData("byte:-1")]
    [InlineData("after:3")]
    public void A_malformed_crash_switch_is_a_usage_error(string value)
    {
        // The value reaches the child as the environment variable PETHOST_UPDATE_CRASH, which is
        // why the message has to name that variable and not an option.
        var (code, _, errors) = UpdateProcess.Run(UpdateProcess.Args(server.Url("v2"), data, server.Sets.Package), value);

        Assert.Equal(2, code);
        Assert.Contains("PETHOST_UPDATE_CRASH", errors, StringComparison.Ordinal);
        // Stricter than in the tests above: the folder itself must not exist, so the switch has to
        // be rejected before the update prepares anything.
        Assert.False(Directory.Exists(Path.Combine(data, "download")));
    }

    [Theory]
    [InlineData("android", false)]
    [InlineData("android", true)]
    [InlineData("desktop", false)]
    [InlineData("desktop", true)]
    public void Each_profile_and_mode_updates_v1_to_v3_through_v2(string profile, bool strict)
    {
        // One address ends in a slash and the other does not, so both forms of --url are covered.
        // Both rounds share the data folder, which makes the second an upgrade from v2.
        foreach (var (version, build) in new[] { ("v2/", server.Sets.V2), ("v3", server.Sets.V3) })
        {
            string[] more = strict ? ["--profile", profile, "--strict"] : ["--profile", profile];
            var (code, output, errors) = UpdateProcess.Run(UpdateProcess.Args(server.Url(version), data, server.Sets.Package, more));
            Assert.True(code == 0, output + errors);
            Assert.Contains(strict ? "(strict verification)" : "(relaxed verification)", output, StringComparison.Ordinal);
            LocalContent.AssertMatchesServer(data, UpdateSets.UpdateSet(build), server.Sets.Package);
        }
    }

    [Fact]
    public void Strict_mode_finds_and_replaces_a_damaged_local_file_that_relaxed_mode_trusts()
    {
        var args = UpdateProcess.Args(server.Url("v2"), data, server.Sets.Package);
        Assert.Equal(0, UpdateProcess.Run(args).Code);
        var damaged = Path.Combine(data, "download", "extra");
        var bytes = File.ReadAllBytes(damaged);
        // Flipping the bits of one byte changes the content but not the length, so a check of the
        // file size alone cannot notice it.
        bytes[1000] ^= 0xFF;
        File.WriteAllBytes(damaged, bytes);

        var relaxed = UpdateProcess.Run(args);
        Assert.True(relaxed.Code == 0, relaxed.Out + relaxed.Err);
        Assert.EndsWith("up to date", relaxed.Out.TrimEnd(), StringComparison.Ordinal);
        // The relaxed run must leave the damaged bytes in place; this also guarantees that the
        // strict run below still has something to repair.
        Assert.Equal(bytes, File.ReadAllBytes(damaged));

        var strict = UpdateProcess.Run([.. args, "--strict"]);
        Assert.True(strict.Code == 0, strict.Out + strict.Err);
        // "applied" instead of "up to date" shows that the strict run found work, although the
        // offered version is the one already installed.
        Assert.EndsWith("applied", strict.Out.TrimEnd(), StringComparison.Ordinal);
        LocalContent.AssertMatchesServer(data, UpdateSets.UpdateSet(server.Sets.V2), server.Sets.Package);
    }
}
