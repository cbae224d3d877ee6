namespace PetHost.Engine.Core;

/// <summary>
/// Marks a component kind that instantiate leaves out: the copy of an object has no such component, and
/// references to the original stay pointing at it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NotCopyableAttribute : Attribute
{
}
