namespace PetHost.Engine.Cameras;

/// <summary>Extra textures a camera produces beside its colour picture.</summary>
[Flags]
public enum DepthTextureMode
{
    /// <summary>Colour only.</summary>
    None = 0,

    /// <summary>A depth texture of what the camera draws.</summary>
    Depth = 1,
}
