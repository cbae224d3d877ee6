namespace PetHost.Engine.Core;

/// <summary>
/// Marks a non-public field of a component (or of a [Serializable] data class inside one) as stored: it
/// is copied by instantiate and kept in templates and scenes, as public fields are.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class PersistentFieldAttribute : Attribute
{
}
