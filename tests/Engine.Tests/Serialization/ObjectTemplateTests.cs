/*
 * Checks how a JSON description of an object tree turns into live scene objects. Most tests pack a
 * shared description and its icon into an in-memory bundle, load the template back through a
 * catalog, instantiate it, and compare tree, fields and references with the JSON. The others hand
 * JSON straight to the parser, once with faults that are logged while the rest is built, and once
 * with structural errors that make parsing throw. xUnit creates a new class instance per test, so
 * world and catalog are never shared between tests, and Dispose releases both.
 */
using System.Numerics;
using System.Text;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Serialization;
using PetHost.Engine.Tests.Assets;

namespace PetHost.Engine.Tests.Serialization;

public sealed class ObjectTemplateTests : IDisposable
{
    private const string PanelPath = "Assets/_Resource/Panel/ProbePanel.prefab";
    private const string IconPath = "Assets/_Resource/UI/ProbeIcon.png";

    /// <summary>
    /// With the double dollar sign single braces stay literal JSON, and only the doubled ones
    /// around IconPath are filled in. A "ref" is a path from the template's root, and the field's
    /// type decides what it yields: "Body/Head" gives an object for Target but a component for
    /// Helper. "secret" is a private field that is stored because it is marked with
    /// PersistentField.
    /// </summary>
    private static readonly string PanelJson = $$"""
        {
          "name": "ProbePanel", "tag": "PopRoot", "layer": "UI",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20] },
          "components": [
            { "type": "TemplateProbe", "fields": {
                "Count": 3, "Speed": 1.5, "Label": "亲爱的", "Flag": true, "Mood": "Happy",
                "Offset": [1, 2, 3], "Tint": [1, 0, 0], "Steps": [1, 2, 3], "Names": ["a", "b"],
                "Stats": { "Level": 7, "Title": "Captain" }, "secret": 42,
                "Target": { "ref": "Body/Head" }, "TargetTransform": { "ref": "Body" },
                "Helper": { "ref": "Body/Head" }, "Icon": { "asset": "{{IconPath}}" } } }
          ],
          "children": [
            { "name": "Body", "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2], "children": [
              { "name": "Head", "active": false, "components": [ { "type": "ProbeHelper", "enabled": false, "fields": { "Word": "hi" } } ] }
            ] }
          ]
        }
        """;

    private readonly TestWorld world = new();
    private readonly BundleCatalog catalog = new();

    public void Dispose()
    {
        // Unloads the loaded assets while the world still exists, the reverse of the order in
        // which the two fields are created.
        catalog.UnloadAll(unloadAllLoadedObjects: true);
        world.Dispose();
    }

    [Fact]
    public void Instantiating_builds_the_tree_with_every_field_in_place_before_creation()
    {
        var template = LoadPanel();

        var panel = template.Instantiate();

        Assert.Equal(("ProbePanel", "PopRoot", LayerTable.UI), (panel.Name, panel.Tag, panel.Layer));
        // IsType demands the exact type: the "rect" entry must give the root a RectTransform, and
        // the three values below come from that entry.
        var rect = Assert.IsType<RectTransform>(panel.Transform);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(10, 20)), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
        var body = panel.Transform.Find("Body")!;
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(2, 2, 2)), (body.LocalPosition, body.LocalScale));
        // The rotation is held as a quaternion, so the angle is converted back and compared to
        // three decimals instead of exactly.
        Assert.Equal(90f, MathX.ToEuler(body.LocalRotation).Y, 3);
        // Head is described as inactive, so this also shows that Find reaches inactive children.
        var head = body.Find("Head")!.SceneObject;
        Assert.False(head.ActiveSelf);
        var helper = head.GetComponent<ProbeHelper>()!;
        Assert.Equal(("hi", false), (helper.Word, helper.Enabled));

        var probe = panel.GetComponent<TemplateProbe>()!;
        Assert.Equal((3, 1.5f, "亲爱的", true, ProbeMood.Happy), (probe.Count, probe.Speed, probe.Label, probe.Flag, probe.Mood));
        Assert.Equal((new Vector3(1, 2, 3), Color.Red, 42), (probe.Offset, probe.Tint, probe.Secret));
        Assert.Equal([1, 2, 3], probe.Steps);
        Assert.Equal(["a", "b"], probe.Names);
        Assert.Equal((7, "Captain"), (probe.Stats!.Level, probe.Stats.Title));
        // Same compares identity: each reference must lead to the very node or component of this
        // tree, not to an equal one.
        Assert.Same(head, probe.Target);
        Assert.Same(body, probe.TargetTransform);
        Assert.Same(helper, probe.Helper);
        Assert.Same(catalog.FindAsset(IconPath), probe.Icon);
        // OnCreate records Count, Target's name and Helper's word. Had the references been linked
        // only after creation, the text would read "3//".
        Assert.Equal("3/Head/hi", probe.SeenAtCreate);
    }

    [Fact]
    public void Each_instance_refers_inside_itself()
    {
        var template = LoadPanel();

        var first = template.Instantiate();
        // Goes through the general Instantiate with the base type; the IsType check below shows
        // that it yields a scene object and not a copy of the template asset.
        var second = EngineObject.Instantiate<EngineObject>(template);

        var copy = Assert.IsType<SceneObject>(second);
        Assert.NotSame(first, copy);
        // Both instances come from one template, so a reference resolved once and then shared
        // would make one of these two checks fail.
        Assert.Same(copy.Transform.Find("Body/Head")!.SceneObject, copy.GetComponent<TemplateProbe>()!.Target);
        Assert.Same(first.Transform.Find("Body/Head")!.SceneObject, first.GetComponent<TemplateProbe>()!.Target);
    }

    [Fact]
    public void Instantiating_under_a_parent_at_a_place()
    {
        var parent = world.World.CreateObject("Parent");
        // The panel's description gives its root no position, so under this parent it must land at
        // the parent's own place, (10, 0, 0). The second instance has no parent and takes the
        // given position as it is.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = LoadPanel();

        var child = template.Instantiate(parent.Transform);
        var placed = template.Instantiate(new Vector3(0, 0, 5), Quaternion.Identity);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 5), placed.Transform.Position);
    }

    [Fact]
    public void Description_faults_are_reported_with_the_path_object_and_field_and_the_rest_is_built()
    {
        // Holds five faults: an unknown component type, text for a number, an unknown field, a
        // reference that leads nowhere and a bad list element. "Speed": 2 is not one of them,
        // since a whole number is accepted for a float field.
        const string json = """
            {
              "name": "Faulty",
              "components": [
                { "type": "NoSuchComponent" },
                { "type": "TemplateProbe", "fields": { "Count": "three", "Speed": 2, "Missing": 1, "Target": { "ref": "Nowhere" }, "Steps": [1, "x"] } }
              ]
            }
            """;
        var template = ObjectTemplate.Parse("Assets/Faulty.prefab", Encoding.UTF8.GetBytes(json));
        // Capture starts after Parse, so the errors counted below come from Instantiate; Parse
        // accepts this description without throwing.
        using var log = new ErrorLogCapture();

        var built = template.Instantiate();

        var probe = built.GetComponent<TemplateProbe>()!;
        // The faulty Count keeps its default of 0, and Speed, which follows it, is still set.
        Assert.Equal((0, 2f), (probe.Count, probe.Speed));
        // Listed in the order of the JSON, because the loop below compares by index. "Steps: [1]"
        // is the zero-based place of "x" in the list.
        var expected = new[] { "NoSuchComponent", "TemplateProbe.Count", "TemplateProbe.Missing", "TemplateProbe.Target", "TemplateProbe.Steps: [1]" };
        Assert.Equal(expected.Length, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("'Assets/Faulty.prefab', object 'Faulty'", e, StringComparison.Ordinal));
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Contains(expected[i], log.Errors[i], StringComparison.Ordinal);
        }

        // Check finds the same five faults without building anything, while the bundle writer
        // turns them into an exception, so a faulty template does not get into a bundle.
        Assert.Equal(expected.Length, template.Check().Count);
        var error = Assert.Throws<InvalidDataException>(() => new BundleWriter("faulty").AddTemplateJson("Assets/Faulty.prefab", Encoding.UTF8.GetBytes(json)));
        Assert.Contains("5 fault(s)", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike the faults above, these stop Parse itself. The third case puts a one-number position
    /// on child B of A, so the message must name the nested object as 'A/B'.
    /// </summary>
    [Theory]
    [InlineData("[]", "JSON object")]
    [InlineData("{\"components\": []}", "no \"name\"")]
    [InlineData("{\"name\": \"A\", \"children\": [{\"name\": \"B\", \"position\": [1]}]}", "object 'A/B'")]
    [InlineData("{\"name\": \"A\", \"components\": [{\"fields\": {}}]}", "components[].type")]
    public void Malformed_descriptions_are_refused_naming_the_object(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => ObjectTemplate.Parse("Assets/Bad.prefab", Encoding.UTF8.GetBytes(json)));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains("Assets/Bad.prefab", error.Message, StringComparison.Ordinal);
    }

    private ObjectTemplate LoadPanel()
    {
        // The random suffix gives each bundle a name of its own.
        var writer = new BundleWriter("panels-" + Guid.NewGuid().ToString("N"));
        // The icon goes into the same bundle as the panel, so the template's "asset" path has
        // something to resolve to.
        writer.AddTexture(IconPath, new Texture2D(2, 2));
        writer.AddTemplateJson(PanelPath, Encoding.UTF8.GetBytes(PanelJson));
        var bundle = catalog.LoadFromStream(new MemoryStream(writer.ToArray()))!;
        // The template was added under a mixed-case path and is asked for in lower case, so each
        // test using this helper also depends on the lookup accepting that.
        return bundle.LoadAsset<ObjectTemplate>(PanelPath.ToLowerInvariant())!;
    }
}
