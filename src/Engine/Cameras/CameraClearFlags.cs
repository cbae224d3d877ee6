namespace PetHost.Engine.Cameras;

/// <summary>What a camera clears its rectangle to before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky; the engine has no sky box, so this clears to the background colour like <see cref="SolidColor"/>.</summary>
    Skybox = 1,

    /// <summary>Colour and depth, to the background colour.</summary>
    SolidColor = 2,

    /// <summary>Only depth: the camera draws over what earlier cameras drew.</summary>
    Depth = 3,

    /// <summary>Nothing.</summary>
    Nothing = 4,
}
