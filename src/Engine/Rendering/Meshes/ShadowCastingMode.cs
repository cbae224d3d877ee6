namespace PetHost.Engine.Rendering.Meshes;

/// <summary>Whether and how a renderer casts shadows.</summary>
public enum ShadowCastingMode
{
    /// <summary>Casts no shadow.</summary>
    Off = 0,

    /// <summary>Casts a shadow.</summary>
    On = 1,

    /// <summary>Casts a shadow from both sides of its faces.</summary>
    TwoSided = 2,

    /// <summary>Casts a shadow but is not drawn itself.</summary>
    ShadowsOnly = 3,
}
