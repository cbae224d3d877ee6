/*
 * Checks that live objects can be written as template or scene JSON and read back. Each test
 * builds a small tree in a test world, passes it to TemplateWriter, and parses the text again with
 * ObjectTemplate or SceneAsset. The round trips compare the rebuilt objects with the source, while
 * the test of unwritable values looks at the list of problems the writer fills. In each case the
 * written text must also pass Check with no faults.
 */
using System.Numerics;
using System.Text;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Tests.Serialization;

public sealed class TemplateWriterTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly BundleCatalog catalog = new();

    public void Dispose()
    {
        // Unloads the catalog's assets before the world goes, in reverse order of creation.
        catalog.UnloadAll(unloadAllLoadedObjects: true);
        world.Dispose();
    }

    [Fact]
    public void Written_template_reads_back_into_the_same_objects_and_fields()
    {
        // The icon has to come from a bundle: the writer stores an asset by its path, which a
        // texture made in code does not have.
        var icon = LoadIcon();
        var root = world.World.CreateObject("Panel", rectTransform: true);
        root.Layer = LayerTable.UI;
        root.Tag = "PopRoot";
        root.RectTransform!.SizeDelta = new Vector2(30, 40);
        var head = world.World.CreateObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        head.SetActive(false);
        var helper = head.AddComponent<ProbeHelper>();
        helper.Word = "hi";
        helper.Enabled = false;
        // Speed is deliberately not assigned below and stays 0, which the last assertion of this
        // test relies on.
        var probe = root.AddComponent<TemplateProbe>();
        (probe.Count, probe.Label, probe.Mood, probe.Tint) = (5, "亲爱的", ProbeMood.Happy, new Color(0, 0.5f, 1, 1));
        (probe.Steps, probe.Names, probe.Stats) = ([4, 5], ["x"], new ProbeStats { Level = 3, Title = "t" });
        (probe.Target, probe.TargetTransform, probe.Helper, probe.Icon) = (head, head.Transform, helper, icon);
        var problems = new List<string>();

        var json = TemplateWriter.ToTemplateJson(root, problems);
        // The callback turns the written icon path back into the texture held by the catalog,
        // which is why the copy can share the very same Icon instance.
        var copy = ObjectTemplate.Parse("Assets/Written.prefab", Encoding.UTF8.GetBytes(json), (path, type) => catalog.FindAsset(path, type)).Instantiate();

        Assert.Empty(problems);
        // Parsed here without an asset callback, so Check must pass even though nothing can
        // resolve the icon path.
        Assert.Empty(ObjectTemplate.Parse("Assets/Written.prefab", Encoding.UTF8.GetBytes(json)).Check());
        Assert.Equal(("Panel", "PopRoot", LayerTable.UI, new Vector2(30, 40)), (copy.Name, copy.Tag, copy.Layer, copy.RectTransform!.SizeDelta));
        var copiedHead = copy.Transform.Find("Head")!.SceneObject;
        Assert.Equal((false, new Vector3(0, 2, 0)), (copiedHead.ActiveSelf, copiedHead.Transform.LocalPosition));
        var copiedHelper = copiedHead.GetComponent<ProbeHelper>()!;
        Assert.Equal(("hi", false), (copiedHelper.Word, copiedHelper.Enabled));
        var copied = copy.GetComponent<TemplateProbe>()!;
        Assert.Equal((5, "亲爱的", ProbeMood.Happy, new Color(0, 0.5f, 1, 1)), (copied.Count, copied.Label, copied.Mood, copied.Tint));
        Assert.Equal([4, 5], copied.Steps);
        Assert.Equal(["x"], copied.Names);
        Assert.Equal((3, "t"), (copied.Stats!.Level, copied.Stats.Title));
        // The copy's references must lead to its own Head. Pointing at the source's head would
        // mean that the link was carried over instead of being written as a path.
        Assert.Same(copiedHead, copied.Target);
        Assert.Same(copiedHead.Transform, copied.TargetTransform);
        Assert.Same(copiedHelper, copied.Helper);
        Assert.Same(icon, copied.Icon);
        // A field that still has its default value is not written at all.
        Assert.DoesNotContain("\"Speed\"", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Values_a_description_cannot_carry_are_left_out_and_reported()
    {
        // A second root, not a child of Root. References are written as paths from the template's
        // root, so none can reach this object.
        var outside = world.World.CreateObject("Elsewhere");
        var root = world.World.CreateObject("Root");
        var probe = root.AddComponent<TemplateProbe>();
        probe.Target = outside;
        // Has a name but was not loaded from a bundle, so there is no asset path to write.
        probe.Icon = new Texture2D(1, 1) { Name = "made in code" };
        // JSON has no number for NaN.
        probe.Speed = float.NaN;
        var problems = new List<string>();

        var json = TemplateWriter.ToTemplateJson(root, problems);

        // Exactly three, so the untouched fields add no problems of their own. The checks below
        // search the list and do not depend on its order.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("TemplateProbe.Target", StringComparison.Ordinal) && p.Contains("outside", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("TemplateProbe.Icon", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("TemplateProbe.Speed", StringComparison.Ordinal));
        // The three values are left out cleanly: what remains is still a description without
        // faults.
        Assert.Empty(ObjectTemplate.Parse("Assets/Root.prefab", Encoding.UTF8.GetBytes(json)).Check());
    }

    [Fact]
    public void Written_scene_reads_back_with_references_across_roots()
    {
        var ui = world.World.CreateObject("UIRoot");
        var normal = world.World.CreateObject("NormalRoot");
        normal.Transform.SetParent(ui.Transform, false);
        var boot = world.World.CreateObject("GameMain");
        // The reference crosses from one root to a child of another, which a single template could
        // not express.
        boot.AddComponent<TemplateProbe>().Target = normal;

        // GameMain is written first, so its reference points to a root that comes later in the
        // text. Loading can link it only once UIRoot's tree exists.
        var json = TemplateWriter.ToSceneJson([boot, ui]);
        var scene = SceneAsset.Parse("Assets/Start.scene", Encoding.UTF8.GetBytes(json));

        Assert.Equal(["GameMain", "UIRoot"], scene.RootNames);
        Assert.Empty(scene.Check());
        // Loads into a separate world, so the lookups below cannot find the source objects by
        // mistake.
        using var other = new TestWorld();
        PetHost.Engine.Scenes.SceneManager.For(other.World).LoadScene(scene);
        Assert.Same(other.World.Find("UIRoot/NormalRoot"), other.World.Find("GameMain")!.GetComponent<TemplateProbe>()!.Target);
    }

    private Texture2D LoadIcon()
    {
        // Packs a texture into a bundle in memory and loads it back, so that the result is an
        // asset with a path which the catalog can find again.
        var writer = new BundleWriter(BundleFixtureName());
        writer.AddTexture("Assets/UI/Icon.png", new Texture2D(2, 2));
        return catalog.LoadFromStream(new MemoryStream(writer.ToArray()))!.LoadAsset<Texture2D>("Assets/UI/Icon.png")!;
    }

    private static string BundleFixtureName() => "icons-" + Guid.NewGuid().ToString("N");
}
