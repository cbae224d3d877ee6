namespace PetHost.Engine.Core;

/// <summary>
/// The names of a world's 32 layers. "Default" is layer 0 and "UI" layer 5; the rest are free for the
/// content to name.
/// </summary>
public sealed class LayerTable
{
    /// <summary>The number of layers.</summary>
    public const int Count = 32;

    /// <summary>The layer of objects nobody moved.</summary>
    public const int Default = 0;

    /// <summary>The layer of user-interface objects.</summary>
    public const int UI = 5;

    private readonly string[] names = new string[Count];

    /// <summary>A table with only "Default" and "UI" named.</summary>
    public LayerTable()
    {
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[UI] = "UI";
    }

    /// <summary>Names a layer (an empty name frees it).</summary>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        names[layer] = name ?? string.Empty;
    }

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(names, name);
    }

    /// <summary>The layer's name, or the empty text for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : string.Empty;

    /// <summary>The bit mask of the named layers (unknown names add nothing).</summary>
    public int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
