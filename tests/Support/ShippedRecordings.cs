using System.Globalization;

namespace PetHost.Tests.Support;

/// <summary>
/// The recordings in tests/recordings/ and what each must print when replayed (expected.txt, which
/// scripts/refresh-recordings writes): the replay tests and the replay benchmark run the same files.
/// </summary>
public static class ShippedRecordings
{
    /// <summary>tests/recordings/ in the repository.</summary>
    public static string Folder => Repository.PathOf("tests", "recordings");

    /// <summary>The file names of the shipped recordings, in ordinal order.</summary>
    public static IReadOnlyList<string> Names =>
        [.. Directory.GetFiles(Folder, "*.rec").Select(name => Path.GetFileName(name)).Order(StringComparer.Ordinal)];

    public static string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>The exit code and last line a replay of <paramref name="name"/> must end with.</summary>
    public static (int ExitCode, string LastLine) Expected(string name)
    {
        var parts = File.ReadLines(PathOf("expected.txt"))
            .Select(line => line.Split(' ', 3))
            .SingleOrDefault(parts => parts[0] == name)
            ?? throw new InvalidOperationException($"{name} has no line in tests/recordings/expected.txt: run scripts/refresh-recordings");
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2]);
    }

    /// <summary>The frame a recording ends at (its "end" line).</summary>
    public static int LastFrame(string name) =>
        int.Parse(File.ReadLines(PathOf(name)).Single(line => line.StartsWith("end ", StringComparison.Ordinal))[4..], CultureInfo.InvariantCulture);
}
