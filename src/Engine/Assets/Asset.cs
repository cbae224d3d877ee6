using PetHost.Engine.Core;

namespace PetHost.Engine.Assets;

/// <summary>
/// Base of every asset kind a bundle can hold: an engine object that is not part of a scene. Its name is,
/// for a bundled asset, the file name of its asset path without folder and extension. Destroying it
/// (<see cref="EngineObject.Destroy"/>) releases its data at once.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>The asset path it was loaded from (empty for an asset made at run time).</summary>
    public string AssetPath { get; internal set; } = string.Empty;
}
