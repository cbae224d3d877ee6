namespace PetHost.Engine.Tests.Architecture.Fixture.Upper;

/// <summary>Reaches the lower namespace through a property's type, which closes the fixture's cycle.</summary>
public static class Caller
{
    public static Lower.Counter? Counter { get; set; }
}
