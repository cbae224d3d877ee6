using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Serialization;

/// <summary>
/// A scene: a list of root object descriptions, loaded by name. References inside a scene start with
/// the name of one of its roots ("UIRoot/NormalRoot").
/// </summary>
public sealed class SceneAsset : Asset
{
    private readonly List<TemplateNode> roots;
    private readonly Func<string, Type, Asset?>? findAsset;

    internal SceneAsset(string assetPath, string name, List<TemplateNode> roots, Func<string, Type, Asset?>? findAsset)
    {
        AssetPath = assetPath;
        Name = name;
        this.roots = roots;
        this.findAsset = findAsset;
    }

    /// <summary>The names of the root objects, in order.</summary>
    public IReadOnlyList<string> RootNames => [.. roots.Select(r => r.Name)];

    /// <summary>Reads a scene description <c>{"roots": [...]}</c>; its name is the file name without extension.</summary>
    /// <exception cref="InvalidDataException">The description is malformed.</exception>
    public static SceneAsset Parse(string assetPath, byte[] json, Func<string, Type, Asset?>? findAsset = null)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(json);
        return new SceneAsset(assetPath, Path.GetFileNameWithoutExtension(assetPath), TemplateParser.ParseScene(assetPath, json), findAsset);
    }

    /// <summary>Every fault in the description, without running component code or resolving assets.</summary>
    public IReadOnlyList<string> Check() => TemplateBuilder.Check(AssetPath, roots, pathsFromRoot: false);

    /// <summary>Builds the scene's roots at the top of a world, creation callbacks included, and answers them.</summary>
    internal SceneObject[] Build(World world, Action<SceneObject> beforeCallbacks) =>
        new TemplateBuilder(AssetPath, world, findAsset, EngineLog.LogError, pathsFromRoot: false)
            .Build(roots, null, runCallbacks: true, beforeCallbacks);
}
