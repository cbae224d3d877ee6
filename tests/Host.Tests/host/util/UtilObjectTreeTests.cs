/*
 * Exercises the helpers that search and change the object tree. world.Tree builds a root with the
 * given child paths, a helper runs on it, and the test then reads the tree back. Two-argument
 * Child follows a path and returns the object, while the form with a flag searches by name and
 * returns a transform, so the path form supplies the expected values for the name form. Destroyed
 * children count as dead at once, but the child list is read only after a world step.
 */
using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Host.Util;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class UtilObjectTreeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees objects left by
    /// another.
    /// </summary>
    private readonly UtilWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Child_by_path_reaches_inactive_objects_from_an_object_or_a_transform()
    {
        var root = world.Tree("Root", "Panel/OK", "Panel/Quit");
        // Panel is switched off first, so the lookups below have to pass through an inactive
        // parent.
        LuaFramework.Util.Child(root, "Panel")!.SetActive(false);

        Assert.Equal("OK", LuaFramework.Util.Child(root, "Panel/OK")!.Name);
        Assert.Same(LuaFramework.Util.Child(root, "Panel/Quit"), LuaFramework.Util.Child(root.Transform, "Panel/Quit"));
        Assert.Null(LuaFramework.Util.Child(root, "Panel/Missing"));
    }

    [Fact]
    public void Child_by_name_walks_depth_first_pre_order_and_skips_inactive_unless_asked()
    {
        // Pre-order: Root, A, A/Target, B, B/Target; the root itself takes part.
        var root = world.Tree("Root", "A/Hidden/Target", "B/Target");
        // Switching off Hidden also hides the Target below it, although that Target's own flag
        // stays on. The search without inactive objects therefore moves on to B/Target, and the
        // search with them stops at A/Hidden/Target, which comes first in pre-order.
        var hidden = LuaFramework.Util.Child(root, "A/Hidden")!;
        hidden.SetActive(false);

        Assert.Same(root.Transform, LuaFramework.Util.Child(root.Transform, "Root", false));
        Assert.Same(LuaFramework.Util.Child(root, "B/Target")!.Transform, LuaFramework.Util.Child(root.Transform, "Target", false));
        Assert.Same(LuaFramework.Util.Child(root, "A/Hidden/Target")!.Transform, LuaFramework.Util.Child(root.Transform, "Target", true));
        Assert.Null(LuaFramework.Util.Child(root.Transform, "Nothing", true));
        // Starting inside the inactive branch does not help: its Target is still skipped.
        Assert.Null(LuaFramework.Util.Child(hidden.Transform, "Target", false));
    }

    [Fact]
    public void ChildByType_finds_components_by_type_name_in_pre_order()
    {
        var root = world.Tree("Root", "A/B", "C");
        var a = LuaFramework.Util.Child(root, "A")!;
        var b = LuaFramework.Util.Child(root, "A/B")!;
        var c = LuaFramework.Util.Child(root, "C")!;
        // The markers are added in the order B, C, A, so a result of A, B, C can only come from
        // the tree order and not from the order of adding.
        b.AddComponent<Marker>();
        c.AddComponent<Marker>();
        a.AddComponent<Marker>();
        c.SetActive(false);

        Assert.Equal(new[] { a.Transform, b.Transform }, LuaFramework.Util.ChildByType(root.Transform, nameof(Marker), false));
        Assert.Equal(new[] { a.Transform, b.Transform, c.Transform }, LuaFramework.Util.ChildByType(root.Transform, nameof(Marker), true));
        // An unknown type name is an error, not an empty result.
        Assert.Throws<ArgumentException>(() => LuaFramework.Util.ChildByType(root.Transform, "NoSuchComponent", true));
    }

    /// <summary>
    /// The path is resolved from the parent of the given object. Root has no parent, so asking it
    /// for "Left" gives null even though Left is its own child.
    /// </summary>
    [Fact]
    public void Peer_looks_under_the_parent_and_answers_none_for_a_top_level_object()
    {
        var root = world.Tree("Root", "Left", "Right/Inner");
        var left = LuaFramework.Util.Child(root, "Left")!;

        Assert.Equal("Inner", LuaFramework.Util.Peer(left, "Right/Inner")!.Name);
        Assert.Null(LuaFramework.Util.Peer(left, "Nothing"));
        Assert.Null(LuaFramework.Util.Peer(root, "Left"));
    }

    [Fact]
    public void ClearChild_destroys_every_child_and_ignores_a_missing_node()
    {
        var root = world.Tree("Root", "A", "B", "C/D");
        // The children are copied to an array first, because they can no longer be reached through
        // the parent once they are cleared.
        var children = root.Transform.Children.Select(t => t.SceneObject).ToArray();

        LuaFramework.Util.ClearChild(root.Transform);
        LuaFramework.Util.ClearChild(null);

        Assert.All(children, c => Assert.False(c.IsAlive));
        world.World.Step();
        Assert.Equal(0, root.Transform.ChildCount);
    }

    /// <summary>
    /// A count of zero still keeps Item0, switched off, while Item1 and Item2 die. The call also
    /// switches the template on, which is why it starts inactive here.
    /// </summary>
    [Fact]
    public void CreateChild_to_zero_destroys_from_the_end_and_keeps_child_zero_inactive()
    {
        var root = world.Tree("Root", "Item0", "Item1", "Item2");
        var template = world.World.CreateObject("Item");
        template.SetActive(false);
        var before = root.Transform.Children.Select(t => t.SceneObject).ToArray();

        LuaFramework.Util.CreateChild(root.Transform, template, 0);

        Assert.True(template.ActiveSelf);
        Assert.True(before[0].IsAlive);
        Assert.False(before[0].ActiveSelf);
        Assert.False(before[1].IsAlive);
        Assert.False(before[2].IsAlive);
        world.World.Step();
        Assert.Equal(new[] { "Item0" }, root.Transform.Children.Select(t => t.Name));
    }

    /// <summary>
    /// One child exists and three are wanted, so two copies are added, named from the template's
    /// name and their index. The parent stands at x = 10 to tell the spaces apart: a copy that kept
    /// its world position would have local x = 1 - 10 = -9 and not 1.
    /// </summary>
    [Fact]
    public void CreateChild_adds_copies_named_by_index_in_the_parents_space()
    {
        var root = world.Tree("Root", "Item0");
        root.Transform.Position = new Vector3(10, 0, 0);
        var template = world.World.CreateObject("Item");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);

        LuaFramework.Util.CreateChild(root.Transform, template, 3);

        Assert.Equal(new[] { "Item0", "Item1", "Item2" }, root.Transform.Children.Select(t => t.Name));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.GetChild(2).LocalPosition);
    }

    [Fact]
    public void SetLayer_copies_a_layer_to_the_whole_tree_by_name_or_number()
    {
        var root = world.Tree("Root", "A/B", "C");
        // A is inactive so that the layer change is shown to reach hidden branches too.
        LuaFramework.Util.Child(root, "A")!.SetActive(false);
        world.World.Layers.Define(8, "Pet");

        LuaFramework.Util.SetLayer(root.Transform, "UI");
        Assert.All(Everything(root), o => Assert.Equal(LayerTable.UI, o.Layer));

        LuaFramework.Util.SetLayer(LuaFramework.Util.Child(root, "A")!.Transform, 8);
        // The order is Root, A, A/B, C, so only the two middle entries take layer 8.
        Assert.Equal(new[] { LayerTable.UI, 8, 8, LayerTable.UI }, Everything(root).Select(o => o.Layer));

        LuaFramework.Util.SetChildLayer(root.Transform, LayerTable.Default);
        Assert.All(Everything(root), o => Assert.Equal(LayerTable.Default, o.Layer));
        Assert.Throws<ArgumentException>(() => LuaFramework.Util.SetLayer(root.Transform, "NoSuchLayer"));
    }

    [Fact]
    public void Look_at_rotation_turns_forward_towards_the_target()
    {
        var obj = world.World.CreateObject("Eye");
        obj.Transform.Position = new Vector3(1, 0, 0);
        // The eye starts tilted by one radian so that a change to its own rotation can be seen.
        // GetQuaternionLookAtEuler must leave the tilt alone, whereas GetLookAtEuler leaves the
        // object at the identity rotation.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);

        var rotation = LuaFramework.Util.GetQuaternionLookAtEuler(obj.Transform, new Vector3(2, 0, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.Equal(1f, forward.X, 4);
        Assert.NotEqual(Quaternion.Identity, obj.Transform.LocalRotation);

        // The target lies straight ahead on +Z, so the angles are zero despite the tilt. The next
        // target lies on +X, which is a turn of 90 degrees about Y.
        LuaFramework.Util.GetLookAtEuler(obj.Transform, new Vector3(1, 0, 1), out var x, out var y, out var z);
        Assert.Equal((0f, 0f, 0f), (x, y, z));
        LuaFramework.Util.GetLookAtEuler(obj.Transform, new Vector3(2, 0, 0), out _, out y, out _);
        Assert.Equal(90f, y, 3);
        Assert.Equal(Quaternion.Identity, obj.Transform.LocalRotation);
    }

    /// <summary>
    /// Lists the root itself and its descendants in pre-order, inactive ones included. The layer
    /// asserts depend on that order.
    /// </summary>
    private static IEnumerable<SceneObject> Everything(SceneObject root) =>
        root.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.SceneObject);
}

/// <summary>A component kind for type-name lookups.</summary>
public sealed class Marker : Behaviour
{
}
