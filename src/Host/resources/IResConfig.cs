using PetHost.Engine.Core;

namespace com.pelk.plugin.res;

/// <summary>
/// What one request asks for: an asset path (for a scene, the scene's name) and the type to load it as.
/// The host's lookup hooks make one per request; the loader's request record owns it until the request ends.
/// </summary>
public abstract class IResConfig
{
    /// <summary>The type every new configuration loads as: the engine's base object type, so any asset matches.</summary>
    public static readonly Type DefaultLoadType = typeof(EngineObject);

    /// <summary>The type the asset is loaded as.</summary>
    public Type LoadType = DefaultLoadType;

    /// <summary>The asset's path as the content build knows it; for a scene load also the scene's name.</summary>
    public string? AssetPath { get; set; }
}
