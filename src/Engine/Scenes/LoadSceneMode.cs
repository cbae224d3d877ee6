namespace PetHost.Engine.Scenes;

/// <summary>How a scene load treats the scenes already open.</summary>
public enum LoadSceneMode
{
    /// <summary>Every object not marked to survive scene loads is destroyed first.</summary>
    Single = 0,

    /// <summary>The new scene opens beside the ones already open.</summary>
    Additive = 1,
}
