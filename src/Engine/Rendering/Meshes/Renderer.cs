using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Rendering.Meshes;

/// <summary>
/// What draws a node: its materials (one per sub-mesh) and shadow switches. The shared materials are the
/// assets as given; <see cref="Materials"/> hands out this renderer's own copies, so changing one (its
/// colour, say) changes only this renderer.
/// </summary>
public abstract class Renderer : Component
{
    [PersistentField]
    private Material?[] sharedMaterials = [];

    [PersistentField]
    private bool[] owned = [];

    [PersistentField]
    private bool enabled = true;

    [PersistentField]
    private ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;

    [PersistentField]
    private bool receiveShadows = true;

    /// <summary>Whether the renderer draws.</summary>
    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Whether and how the renderer casts shadows; on for a new renderer.</summary>
    public ShadowCastingMode ShadowCastingMode { get => shadowCastingMode; set => shadowCastingMode = value; }

    /// <summary>Whether shadows fall on the renderer; true for a new renderer.</summary>
    public bool ReceiveShadows { get => receiveShadows; set => receiveShadows = value; }

    /// <summary>The materials as assigned, one per sub-mesh; setting none empties the list.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = (Material?[])(value ?? []).Clone();
            owned = new bool[sharedMaterials.Length];
        }
    }

    /// <summary>The first shared material; setting it replaces the first slot (or makes one).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                SharedMaterials = [value];
                return;
            }

            sharedMaterials[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>
    /// This renderer's own materials: each shared material is replaced by a copy the first time it is asked
    /// for, and the copies are kept. Setting them makes them this renderer's own.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++)
            {
                OwnAt(i);
            }

            return SharedMaterials;
        }

        set
        {
            SharedMaterials = value;
            Array.Fill(owned, true);
        }
    }

    /// <summary>This renderer's own copy of its first material, none when it has no material.</summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? OwnAt(0) : null;
        set
        {
            SharedMaterial = value;
            owned[0] = true;
        }
    }

    /// <summary>The shared materials in place, for drawing without a copy.</summary>
    internal ReadOnlySpan<Material?> SharedMaterialData => sharedMaterials;

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, ObjectRemap remap)
    {
        base.OnCopied(source, remap);

        // The copy starts from the source's materials but makes its own copies when asked, so the two
        // renderers never share one they each think is their own.
        owned = new bool[sharedMaterials.Length];
    }

    private Material? OwnAt(int index)
    {
        var material = sharedMaterials[index];
        if (!owned[index] && material is not null)
        {
            material = new Material(material) { Name = material.Name + " (Instance)" };
            sharedMaterials[index] = material;
            owned[index] = true;
        }

        return material;
    }
}
