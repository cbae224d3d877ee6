namespace PetHost.Engine.UI;

/// <summary>Where a root <see cref="Canvas"/> is drawn.</summary>
public enum RenderMode
{
    /// <summary>Laid over the whole screen, on top of every camera.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in the scene by its own node and drawn by its <see cref="Canvas.WorldCamera"/>, smaller with distance.</summary>
    WorldSpace = 2,
}
