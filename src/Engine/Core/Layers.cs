namespace PetHost.Engine.Core;

/// <summary>Static access to the current world's layer names.</summary>
public static class Layers
{
    /// <inheritdoc cref="LayerTable.NameToLayer"/>
    public static int NameToLayer(string name) => World.Require().Layers.NameToLayer(name);

    /// <inheritdoc cref="LayerTable.LayerToName"/>
    public static string LayerToName(int layer) => World.Require().Layers.LayerToName(layer);

    /// <inheritdoc cref="LayerTable.GetMask"/>
    public static int GetMask(params string[] layerNames) => World.Require().Layers.GetMask(layerNames);
}
