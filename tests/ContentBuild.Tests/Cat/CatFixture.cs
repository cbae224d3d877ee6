/*
 * Generates the cat bundle in memory from the game's description, loads it through the catalog of
 * the given world, and instantiates the whole cat or its separate parts from it, so no content
 * build has to run first.
 */
using PetHost.ContentBuild.Cat;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Serialization;

namespace PetHost.ContentBuild.Tests.Cat;

/// <summary>The shipped cat, generated from the game's description and loaded from its bundle into a world.</summary>
internal sealed class CatFixture(World world)
{
    public static readonly string[] Outfit = ["HeadRound", "BodySweater", "Ears", "Eyes", "Tail", "HatTop"];

    private readonly Bundle bundle = BundleCatalog.For(world).LoadFromStream(new MemoryStream(Generate().Writer.ToArray()))!;

    public static CatDescription Description() => CatDescription.Load(Repository.PathOf("game", CatBundle.DescriptionFile));

    public static (BundleWriter Writer, List<string> Assets) Generate() => CatBundle.Build(Description(), CatBundle.DescriptionFile);

    public SceneObject Cat() => bundle.LoadAsset<ObjectTemplate>(CatBundle.Folder + "Cat.prefab")!.Instantiate();

    /// <summary>
    /// Keeps the order of the names, which the vertex comparison relies on when it walks the
    /// combined mesh part by part.
    /// </summary>
    public SceneObject[] Parts(params string[] names) =>
        [.. names.Select(n => bundle.LoadAsset<ObjectTemplate>(CatBundle.Folder + "Parts/" + n + ".prefab")!.Instantiate())];
}
