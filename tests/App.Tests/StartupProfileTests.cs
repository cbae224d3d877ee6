/*
 * Checks which profile file name StartupProfile.FileName picks for a command line, and that
 * `pethost lua` recovers from a damaged profile. The recovery test runs a script once to record a
 * profile, overwrites that file with damage and runs the script again. The profile lies in the
 * program's own folder rather than in the test's temp folder, which is why the collection declared
 * at the end switches parallel running off.
 */
namespace PetHost.App.Tests;

/// <summary>The multicore JIT profile beside the program: kept per command, and a broken one never stops a start.</summary>
[Collection(Name)]
public sealed class StartupProfileTests : IDisposable
{
    // Alone: every `pethost lua` of the other tests reads and rewrites the same profile.
    public const string Name = "startup profile";

    private static readonly string Profile = Path.Combine(AppContext.BaseDirectory, "lua.jitprofile");

    private readonly string folder = Directory.CreateTempSubdirectory("pethost-profile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(new[] { "run" }, "run.jitprofile")]
    [InlineData(new[] { "lua", "script.lua" }, "lua.jitprofile")]
    [InlineData(new[] { "run", "--help" }, null)]
    [InlineData(new[] { "--help" }, null)]
    [InlineData(new[] { "../../elsewhere" }, null)]
    [InlineData(new string[0], null)]
    public void Only_known_commands_get_a_profile(string[] args, string? expected) =>
        Assert.Equal(expected, StartupProfile.FileName(args));

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut short")]
    [InlineData("empty")]
    public void A_broken_profile_is_replaced_and_the_command_runs_as_without_one(string damage)
    {
        File.WriteAllText(Path.Combine(folder, "sum.lua"), "print(1 + 2)");
        RunScript();
        var recorded = File.ReadAllBytes(Profile);
        Assert.NotEmpty(recorded);

        File.WriteAllBytes(Profile, damage switch
        {
            "garbage" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray(),
            "cut short" => recorded[..(recorded.Length / 2)],
            _ => [],
        });
        RunScript();

        // The profile cut short has exactly half the recorded length, so one byte more proves it
        // was rewritten: of 1000 bytes, 500 are left and 501 are required. Equal length is not
        // demanded.
        Assert.True(new FileInfo(Profile).Length >= recorded.Length / 2 + 1, "the run did not record a whole profile again");
    }

    private void RunScript()
    {
        var (code, output, error) = PethostProcess.Run(folder, "lua", "--data", "data", "sum.lua");
        Assert.True(code == 0, error);
        Assert.Equal("3", output.Trim());
        // The error output must be empty too, so a damaged profile may not even cause a warning.
        Assert.Equal("", error);
    }
}

[CollectionDefinition(StartupProfileTests.Name, DisableParallelization = true)]
public sealed class StartupProfileCollection;
