namespace PetHost.Engine.Core;

/// <summary>
/// Marks a public field as run-time state: instantiate does not copy it (the copy keeps what its
/// constructor gave) and templates do not store it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class TransientAttribute : Attribute
{
}
