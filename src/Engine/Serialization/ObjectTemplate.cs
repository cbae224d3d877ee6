using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Serialization;

/// <summary>
/// A scene-object template (a prefab): a described object tree that instantiating builds in the current
/// world, every field in place before the creation callbacks run.
/// </summary>
/// <remarks>
/// Faults in the description (unknown component kinds or fields, values that do not fit, references that
/// find nothing) are logged as errors naming the template's asset path, the object and the field; the
/// rest of the tree is still built.
/// </remarks>
public sealed class ObjectTemplate : Asset
{
    private readonly TemplateNode root;
    private readonly Func<string, Type, Asset?>? findAsset;

    internal ObjectTemplate(string assetPath, TemplateNode root, Func<string, Type, Asset?>? findAsset)
    {
        AssetPath = assetPath;
        this.root = root;
        this.findAsset = findAsset;
        Name = Path.GetFileNameWithoutExtension(assetPath);
    }

    /// <summary>
    /// Reads a template description. <paramref name="findAsset"/> resolves asset references when it is
    /// instantiated; without it they stay none.
    /// </summary>
    /// <exception cref="InvalidDataException">The description is malformed; the message names the file and object.</exception>
    public static ObjectTemplate Parse(string assetPath, byte[] json, Func<string, Type, Asset?>? findAsset = null)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(json);
        return new ObjectTemplate(assetPath, TemplateParser.ParseTemplate(assetPath, json), findAsset);
    }

    /// <summary>Builds a new object tree from the template under <paramref name="parent"/> (at the top when none).</summary>
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        Build(parent, worldPositionStays, null);

    /// <summary>Builds a new object tree with its root at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(parent, false, (position, rotation));

    /// <summary>
    /// Every fault in the description, without running any component code and without resolving asset
    /// references: for the content build, which refuses a template that does not build cleanly.
    /// </summary>
    public IReadOnlyList<string> Check() => TemplateBuilder.Check(AssetPath, [root], pathsFromRoot: true);

    internal override EngineObject InstantiateCore(Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
    {
        if (!IsAlive)
        {
            throw new ArgumentException($"Cannot instantiate {this}: it has been destroyed.");
        }

        return Build(parent, worldPositionStays, placement);
    }

    private SceneObject Build(Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
    {
        var world = parent?.SceneObject.World ?? World.Require();
        var builder = new TemplateBuilder(AssetPath, world, findAsset, EngineLog.LogError, pathsFromRoot: true);
        return builder.Build([root], parent, runCallbacks: true, beforeCallbacks: obj =>
        {
            if (placement is { } p)
            {
                obj.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
            else if (parent is not null && worldPositionStays)
            {
                // The template's own placement is where it stands in the world.
                obj.Transform.SetPositionAndRotation(root.Position, root.Rotation);
            }
        })[0];
    }
}
