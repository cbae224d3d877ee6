namespace PetHost.ContentBuild.Tests;

/// <summary>The fixture game built once, shared by the tests that only read the output.</summary>
public sealed class BuiltGame : IDisposable
{
    private readonly GameFixture fixture = new();

    public BuiltGame()
    {
        Output = fixture.Out();
        Summary = fixture.Build(Output);
    }

    public string Output { get; }

    internal BuildSummary Summary { get; }

    /// <summary>The fixture's source game folder.</summary>
    public string SourceGame => fixture.Game;

    public string Content => Path.Combine(Output, "StreamingAssets", "bundles");

    public void Dispose() => fixture.Dispose();
}
