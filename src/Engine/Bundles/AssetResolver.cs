using PetHost.Engine.Assets;

namespace PetHost.Engine.Bundles;

/// <summary>Finds the asset a payload refers to by asset path, through the loaded bundles; none when absent.</summary>
internal delegate Asset? AssetResolver(string assetPath, Type type);
