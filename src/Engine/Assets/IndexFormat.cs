namespace PetHost.Engine.Assets;

/// <summary>The width of a mesh's indices, which limits how many vertices it can address.</summary>
public enum IndexFormat
{
    /// <summary>16-bit indices: at most 65,536 vertices.</summary>
    UInt16 = 0,

    /// <summary>32-bit indices.</summary>
    UInt32 = 1,
}
