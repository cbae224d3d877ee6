namespace PetHost.Engine.Storage;

/// <summary>The kind of a stored value, kept beside it so a read of another kind answers the default.</summary>
internal enum StoredValueKind
{
    Integer = 1,
    Float = 2,
    Text = 3,
}
