namespace PetHost.App.Tests;

/// <summary>
/// The shipped recordings (tests/recordings/*.rec) replayed headless against the game as it is: each must end with
/// the exit code and hash line in tests/recordings/expected.txt (scripts/refresh-recordings rewrites it).
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class RecordingReplayTests(BuiltGame game) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-replay-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Shipped => new(ShippedRecordings.Names);

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_recording_replays_to_its_expected_exit_code_and_hash(string name)
    {
        var expected = ShippedRecordings.Expected(name);

        var (code, output, error) = PethostProcess.Run(folder, "run", "--headless", "--package", game.Package, "--replay", ShippedRecordings.PathOf(name));

        var last = output.TrimEnd().Split('\n')[^1];
        Assert.True(expected.LastLine == last, $"{name}: expected \"{expected.LastLine}\", got \"{last}\" (a deliberate game change: run scripts/refresh-recordings). {error}");
        Assert.Equal(expected.ExitCode, code);
    }

    [Theory]
    [InlineData("content 0.0.1-other", "recorded with content 0.0.1-other, but the package has content")]
    [InlineData("format", "recording format 7 is not known here")]
    public void A_recording_from_other_content_or_of_an_unknown_format_is_refused_with_exit_1(string change, string message)
    {
        var text = File.ReadAllText(ShippedRecordings.PathOf("walkthrough.rec"));
        text = change == "format"
            ? text.Replace("pethost-recording 1", "pethost-recording 7", StringComparison.Ordinal)
            : System.Text.RegularExpressions.Regex.Replace(text, "(?m)^content .*$", change);
        var recording = Path.Combine(folder, "changed.rec");
        File.WriteAllText(recording, text);

        var (code, output, error) = PethostProcess.Run(folder, "run", "--headless", "--package", game.Package, "--replay", recording);

        Assert.Equal(1, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain("replay:", output, StringComparison.Ordinal);
    }

    // The boot to the room, the guide and the HUD; later the cat's parts are combined again and the copied head
    // bones land at a sibling index that varies from run to run (the replay hash orders siblings by name for that).
    [Fact]
    public void Two_headless_runs_from_the_same_state_dump_the_same_tree()
    {
        var dumps = new List<string>();
        foreach (var run in new[] { "a", "b" })
        {
            var dump = Path.Combine(folder, run + ".json");
            var (code, _, error) = PethostProcess.Run(folder, "run", "--headless", "--package", game.Package, "--data", Path.Combine(folder, "data-" + run),
                "--frames", "120", "--dump", "119:" + dump);
            Assert.True(code == 0, error);
            dumps.Add(File.ReadAllText(dump));
        }

        Assert.Equal(dumps[0], dumps[1]);
        Assert.Contains("\"frame\": 119", dumps[0], StringComparison.Ordinal);
    }
}
