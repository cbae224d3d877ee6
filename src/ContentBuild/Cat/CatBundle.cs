using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using LuaFramework;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;

namespace PetHost.ContentBuild.Cat;

/// <summary>
/// Generates the cat from its description ("Characters/Cat.json" in the game folder) into a bundle of its own:
/// the part meshes, their textures packed into one sheet, one material per look, clips, the animator controller, one prefab per part and the prefab of
/// the cat itself (skeleton, animator, part combiner and bone scaler). Nothing binary is kept in the game folder.
/// </summary>
internal static class CatBundle
{
    public const string DescriptionFile = "Characters/Cat.json";
    public const string BundleName = "cat";
    public const string Folder = "Assets/_Resource/Cat/";

    /// <summary>Writes the bundle into contentDir; none when the game has no cat description.</summary>
    /// <exception cref="ContentBuildException">The description is malformed.</exception>
    public static (string Bundle, IReadOnlyList<string> Dependencies, IReadOnlyList<string> Assets)? Write(string gameDir, string contentDir)
    {
        var file = Path.Combine(gameDir, DescriptionFile);
        if (!File.Exists(file))
        {
            return null;
        }

        var (writer, assets) = Build(CatDescription.Load(file), file);
        writer.WriteToFile(Path.Combine(contentDir, BundleName));
        return (BundleName, [], assets);
    }

    /// <summary>The cat's assets in a bundle writer (not yet written), and their asset paths in the order added.</summary>
    public static (BundleWriter Writer, List<string> Assets) Build(CatDescription cat, string sourceFile)
    {
        // The cat's prefab carries host components, which the template check must know by name.
        ComponentTypes.RegisterAssembly(typeof(RoleSkinnedMeshCombine).Assembly);
        var skeleton = new CatSkeleton();
        var writer = new BundleWriter(BundleName);
        var assets = new List<string>();
        try
        {
            var textures = new CatTextures(cat).All().ToList();
            var atlas = new CatAtlas(textures);
            writer.AddTexture(Added(assets, TexturePath(CatAtlas.TextureName)), atlas.Sheet);
            foreach (var (name, _) in textures)
            {
                var material = new JsonObject
                {
                    ["shader"] = "Standard",
                    ["color"] = new JsonArray(1, 1, 1, 1),
                    ["textures"] = new JsonObject { ["_MainTex"] = TexturePath(CatAtlas.TextureName) },
                };
                writer.AddMaterialJson(Added(assets, MaterialPath(name)), Encoding.UTF8.GetBytes(material.ToJsonString()));
            }

            foreach (var (name, clip) in new CatClips(skeleton, cat).All())
            {
                writer.AddFile(Added(assets, ClipPath(name)), Encoding.UTF8.GetBytes(clip.ToJsonString()));
            }

            var states = new JsonArray();
            foreach (var name in new[] { "Idle", "Happy", "Eat" })
            {
                states.Add(new JsonObject { ["name"] = name, ["clip"] = ClipPath(name) });
            }

            writer.AddFile(Added(assets, ControllerPath(cat)), Encoding.UTF8.GetBytes(new JsonObject { ["states"] = states }.ToJsonString()));
            foreach (var part in new CatParts(skeleton, cat.Segments).All())
            {
                atlas.Remap(part.Mesh, part.Materials);
                writer.AddMesh(Added(assets, Folder + "Meshes/" + part.Name + ".mesh"), part.Mesh);
                writer.AddTemplateJson(Added(assets, Folder + "Parts/" + part.Name + ".prefab"), Encoding.UTF8.GetBytes(PartPrefab(skeleton, part).ToJsonString()));
            }

            writer.AddTemplateJson(Added(assets, Folder + cat.Name + ".prefab"), Encoding.UTF8.GetBytes(CatPrefab(skeleton, cat).ToJsonString()));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            throw new ContentBuildException(sourceFile, "the generated cat does not build: " + e.Message, e);
        }

        return (writer, assets);
    }

    private static string Added(List<string> assets, string assetPath)
    {
        assets.Add(assetPath);
        return assetPath;
    }

    public static string TexturePath(string name) => Folder + "Textures/" + name + ".png";

    public static string MaterialPath(string name) => Folder + "Materials/" + name + ".mat";

    public static string ClipPath(string name) => Folder + "Anim/" + name + ".anim";

    public static string ControllerPath(CatDescription cat) => Folder + "Anim/" + cat.Name + ".controller";

    /// <summary>
    /// A part: its root, and below it the node "Mesh" with the skinned renderer and its own copy of the skeleton,
    /// so a copy stripped of its renderers (the head copy on the head bone) keeps no bones of the same names.
    /// </summary>
    private static JsonObject PartPrefab(CatSkeleton skeleton, CatParts.Part part)
    {
        var bones = new JsonArray();
        for (var b = 0; b < skeleton.Count; b++)
        {
            bones.Add(new JsonObject { ["ref"] = "Mesh/" + skeleton.PathOf(b) });
        }

        var renderer = new JsonObject
        {
            ["type"] = "SkinnedMeshRenderer",
            ["fields"] = new JsonObject
            {
                ["sharedMesh"] = new JsonObject { ["asset"] = Folder + "Meshes/" + part.Name + ".mesh" },
                ["sharedMaterials"] = new JsonArray([.. part.Materials.Select(m => (JsonNode)new JsonObject { ["asset"] = MaterialPath(m) })]),
                ["bones"] = bones,
                ["rootBone"] = new JsonObject { ["ref"] = "Mesh/" + CatSkeleton.Root },
            },
        };
        var mesh = new JsonObject { ["name"] = "Mesh", ["components"] = new JsonArray(renderer), ["children"] = new JsonArray(SkeletonNode(skeleton, 0)) };
        return new JsonObject { ["name"] = part.Name, ["children"] = new JsonArray(mesh) };
    }

    private static JsonObject CatPrefab(CatSkeleton skeleton, CatDescription cat)
    {
        var components = new JsonArray(
            new JsonObject
            {
                ["type"] = "Animator",
                ["fields"] = new JsonObject { ["runtimeAnimatorController"] = new JsonObject { ["asset"] = ControllerPath(cat) } },
            },
            new JsonObject { ["type"] = nameof(RoleSkinnedMeshCombine) },
            new JsonObject { ["type"] = nameof(BoneScaler) });
        return new JsonObject { ["name"] = cat.Name, ["components"] = components, ["children"] = new JsonArray(SkeletonNode(skeleton, 0)) };
    }

    private static JsonObject SkeletonNode(CatSkeleton skeleton, int bone)
    {
        var offset = skeleton.Offset(bone);
        var node = new JsonObject { ["name"] = skeleton.Name(bone), ["position"] = Vec(offset) };
        var children = new JsonArray();
        for (var b = 0; b < skeleton.Count; b++)
        {
            if (skeleton.Parent(b) == bone)
            {
                children.Add(SkeletonNode(skeleton, b));
            }
        }

        if (children.Count > 0)
        {
            node["children"] = children;
        }

        return node;
    }

    private static JsonArray Vec(Vector3 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5));
}
