namespace PetHost.Engine.Tests.Architecture.Fixture.Lower;

/// <summary>Reaches the side namespace only inside a method body.</summary>
public sealed class Counter
{
    public static string Name() => typeof(Side.Tally).Name;
}
