namespace PetHost.Engine.Tests.Architecture.Fixture.Side;

/// <summary>Reaches the upper namespace only inside a lambda, which the compiler puts in a type of its own.</summary>
public static class Tally
{
    public static Func<object?> Later() => static () => Upper.Caller.Counter;
}
