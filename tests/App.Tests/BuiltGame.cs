using PetHost.ContentBuild;

namespace PetHost.App.Tests;

/// <summary>The shipped game/ built once into a temporary folder; its package is what the run tests start.</summary>
public sealed class BuiltGame : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-game-").FullName;

    public BuiltGame()
    {
        RepositoryRoot = Repository.Root;
        var output = Path.Combine(folder, "out");
        ContentBuilder.Build(new ContentBuildOptions(Path.Combine(RepositoryRoot, "game"), output));
        Package = Path.Combine(output, "app.apk");
    }

    public string RepositoryRoot { get; }

    public string Package { get; }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class BuiltGameCollection : ICollectionFixture<BuiltGame>
{
    public const string Name = "BuiltGame";
}
