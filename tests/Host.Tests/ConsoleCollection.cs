namespace PetHost.Host.Tests;

/// <summary>Tests that watch the process-wide engine console (or other static state) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}
