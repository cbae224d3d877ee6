namespace PetHost.Framework.Tests;

/// <summary>Tests that listen to the process-wide engine console run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogCollection
{
    public const string Name = "engine console";
}
