namespace PetHost.Engine.Raylib.Tests;

/// <summary>Raylib drives one window per process, so windowed tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Raylib window";
}
