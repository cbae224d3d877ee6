namespace PetHost.Tests.Support;

/// <summary>The checkout the tests and benchmarks run from: fixtures read the shipped game and recordings there.</summary>
public static class Repository
{
    /// <summary>The folder holding PetHost.sln, found upwards from the running assembly.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>A path under the repository's root.</summary>
    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PetHost.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"PetHost.sln is not above {AppContext.BaseDirectory}: run from inside the repository");
    }
}
