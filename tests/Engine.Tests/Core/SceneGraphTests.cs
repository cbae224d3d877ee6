/*
 * Checks the object tree of a world: lookups by path, name, tag and component type, layers,
 * identity, scene membership, isolation between worlds, and destruction. The static calls such as
 * SceneObject.Find act on the world that is current, so the TestWorld has to exist before a test
 * makes its first SceneObject. Tests build small trees with Build and Child, then compare by
 * reference, since several of them give two objects the same name on purpose. Marker is the
 * component that the lookup tests search for.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Tests.Core;

public sealed class SceneGraphTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this initializer gives each one an
    /// empty, current world, and Dispose ends it afterwards.
    /// </summary>
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void Find_by_path_from_the_top_sees_active_objects_only()
    {
        // The chain nests, so this makes UIRoot > NormalRoot > Loading_01_UI and not two siblings.
        var root = Build("UIRoot", ("NormalRoot", true), ("Loading_01_UI", true));
        var hidden = Child(root.Transform.Find("NormalRoot")!.SceneObject, "Hidden");
        hidden.SetActive(false);

        Assert.Same(root.Transform.Find("NormalRoot/Loading_01_UI")!.SceneObject, SceneObject.Find("UIRoot/NormalRoot/Loading_01_UI"));
        // A leading slash is accepted and means the same as starting at a root.
        Assert.Same(root, SceneObject.Find("/UIRoot"));
        Assert.Null(SceneObject.Find("UIRoot/NormalRoot/Hidden"));
        // The first segment has to name a root. NormalRoot exists and is active, but it sits under
        // UIRoot, so the path fails.
        Assert.Null(SceneObject.Find("NormalRoot/Loading_01_UI"));
        Assert.Null(SceneObject.Find("UIRoot/Missing"));
        // The node-relative find sees inactive children.
        Assert.Same(hidden.Transform, root.Transform.Find("NormalRoot/Hidden"));
    }

    [Fact]
    public void Find_by_path_tries_every_root_of_that_name()
    {
        _ = new SceneObject("Twin");
        var second = new SceneObject("Twin");
        var target = Child(second, "Only");
        // The first Twin has no child, so a search that stopped at the first root with a matching
        // name would return null here.
        Assert.Same(target, SceneObject.Find("Twin/Only"));
    }

    [Fact]
    public void Find_by_name_and_tag_search_depth_first_and_skip_inactive()
    {
        var a = new SceneObject("A");
        var deep = Child(Child(a, "A1"), "Plane");
        // This root is shallower than deep but comes after A. Depth-first search finishes A > A1 >
        // Plane before it reaches the second root, whereas breadth-first search would return this
        // one.
        var later = new SceneObject("Plane");
        deep.Tag = "NormalRoot";
        later.Tag = "NormalRoot";
        // Carries the same tag as the other two, so the two-item result below also proves that
        // inactive objects are left out.
        var off = new SceneObject("Off") { Tag = "NormalRoot" };
        off.SetActive(false);

        Assert.Same(deep, SceneObject.Find("Plane"));
        Assert.Same(deep, SceneObject.FindWithTag("NormalRoot"));
        Assert.Equal([deep, later], SceneObject.FindAllWithTag("NormalRoot"));
        // With the first match inactive, the same name now resolves to the next match in tree
        // order.
        deep.SetActive(false);
        Assert.Same(later, SceneObject.Find("Plane"));
        Assert.Null(SceneObject.FindWithTag("PopRoot"));
    }

    [Fact]
    public void Components_in_children_come_in_pre_order_with_the_node_first()
    {
        var root = new SceneObject("root", typeof(Marker));
        var a = Child(root, "a");
        a.AddComponent<Marker>();
        var a1 = Child(a, "a1");
        a1.AddComponent<Marker>();
        // Two markers on one object give "a1" twice in the expected lists: the search returns
        // components, not objects.
        a1.AddComponent<Marker>();
        var b = Child(root, "b");
        b.AddComponent<Marker>();
        // Only b is switched off. The b1 added below it stays active itself but is inactive in the
        // hierarchy, so the default search drops both.
        b.SetActive(false);
        var b1 = Child(b, "b1");
        b1.AddComponent<Marker>();

        Assert.Equal(["root", "a", "a1", "a1"], root.GetComponentsInChildren<Marker>().Select(m => m.Name));
        Assert.Equal(["root", "a", "a1", "a1", "b", "b1"], root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Name));
        Assert.Same(b1.GetComponent<Marker>(), b1.GetComponentInParent<Marker>(includeInactive: true));
        // Without includeInactive the inactive b1 and b are passed over and the search climbs on.
        Assert.Same(root.GetComponent<Marker>(), b1.GetComponentInParent<Marker>());
        // The leaf has no marker, so the search climbs to a1 and takes the first of its two, in
        // the order they were added.
        Assert.Same(a1.GetComponents<Marker>()[0], Child(a1, "leaf").GetComponentInParent<Marker>());
    }

    [Fact]
    public void Component_lookups_by_kind_interface_and_name()
    {
        var obj = new SceneObject("obj", typeof(Marker));
        Assert.Same(obj.Transform, obj.GetComponent<Transform>());
        Assert.Same(obj.GetComponent<Marker>(), obj.GetComponent<IMarked>());
        Assert.Null(obj.GetComponent<Recorder>());
        // Marker is found by its full type name, while the engine's own RectTransform is found by
        // its short name. An unknown name gives null, not an exception.
        Assert.Equal(typeof(Marker), ComponentTypes.Find(typeof(Marker).FullName!));
        Assert.Equal(typeof(RectTransform), ComponentTypes.Find("RectTransform"));
        Assert.Null(ComponentTypes.Find("NoSuchComponent"));
        // The object already has a Marker from its constructor, and a second of the same type is
        // allowed, hence the count of 2.
        Assert.IsType<Marker>(obj.AddComponent(ComponentTypes.Find(typeof(Marker).FullName!)!));
        Assert.Equal(2, obj.GetComponents<Marker>().Length);

        // GetComponent answers null for the same missing type. RequireComponent throws instead,
        // naming both the type and the object.
        var missing = Assert.Throws<MissingComponentException>(() => obj.RequireComponent<Recorder>());
        Assert.Contains("'Recorder'", missing.Message, StringComparison.Ordinal);
        Assert.Contains("\"obj\"", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Layers_have_names_and_objects_keep_a_layer()
    {
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        test.World.Layers.Define(8, "Pet");
        Assert.Equal("Pet", Layers.LayerToName(8));
        // 32 | 256 = 288. The unknown name must add no bit: its index is -1, and in C# 1 << -1
        // shifts by 31 and would set the top bit.
        Assert.Equal((1 << 5) | (1 << 8), Layers.GetMask("UI", "Pet", "Nope"));

        var obj = new SceneObject("o") { Layer = Layers.NameToLayer("UI") };
        Assert.Equal(5, obj.Layer);
        // A mask is a 32-bit int with one bit per layer, so 31 is the highest index that fits and
        // 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
    }

    [Fact]
    public void Objects_are_dictionary_keys_by_identity_and_print_name_and_kind()
    {
        var a = new SceneObject("Same");
        var b = new SceneObject("Same");
        // Two objects with equal names and a transform that shares the name of its object still
        // make three entries, because equality goes by reference and not by name.
        var set = new HashSet<EngineObject> { a, b, a.Transform };
        Assert.Equal(3, set.Count);
        Assert.Equal("Same (SceneObject)", a.ToString());
        Assert.Equal("Same (Transform)", a.Transform.ToString());
        EngineObject.Destroy(a);
        // Destroying an object must change neither its hash nor its equality, or collections keyed
        // by it could no longer find or remove it. Only Alive reports the change, and it does so
        // without a step of the world.
        Assert.Contains(a, set);
        Assert.False(EngineObject.Alive(a));
        Assert.False(EngineObject.Alive(null));
        Assert.True(EngineObject.IsSceneObject(b));
        Assert.False(EngineObject.IsSceneObject(b.Transform));
    }

    [Fact]
    public void Marked_objects_survive_unloading_the_scenes()
    {
        var keep = new SceneObject("GameManager");
        var child = Child(keep, "Managers");
        var drop = new SceneObject("Panel");
        // The mark is set on the child, yet the whole tree has to survive, since a child cannot
        // outlive its root in place. The asserts on keep check that the mark reaches the root.
        SceneObject.KeepAcrossSceneLoads(child);

        test.World.UnloadAllScenesExceptSurvivors();

        Assert.True(keep.IsAlive && child.IsAlive);
        Assert.True(child.SurvivesSceneLoads);
        Assert.False(drop.IsAlive);
        Assert.Equal([keep], test.World.RootObjects);
        // Survival shows in the root's scene id: the tree has moved to the survivor scene, which
        // the unload passes over.
        Assert.Equal(World.SurvivorSceneId, keep.SceneId);

        // Taken out to the top, a part of a surviving tree keeps surviving; a new object joins the scene.
        child.Transform.SetParent(null);
        Assert.True(child.SurvivesSceneLoads);
        Assert.False(new SceneObject("fresh").SurvivesSceneLoads);
    }

    [Fact]
    public void Roots_belong_to_the_active_scene_and_unload_by_scene()
    {
        var first = new SceneObject("first");
        // A new root takes the scene id that is active when it is made. So first stays in scene 0,
        // second lands in scene 7, and unloading 0 touches only first.
        test.World.ActiveSceneId = 7;
        var second = new SceneObject("second");
        Assert.Equal([second], test.World.GetRootObjects(7));
        test.World.UnloadScene(0);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void Each_world_is_isolated_in_its_own_flow()
    {
        _ = new SceneObject("Mine");
        using var other = new TestWorld();
        // The newest world became current here.
        Assert.Same(other.World, World.Current);
        Assert.Null(SceneObject.Find("Mine"));
        // MakeCurrent lasts until its result is disposed. The assert after the block checks that
        // the previous world, not merely some world, is current again.
        using (test.World.MakeCurrent())
        {
            Assert.NotNull(SceneObject.Find("Mine"));
        }

        Assert.Same(other.World, World.Current);
    }

    [Fact]
    public async Task A_world_made_in_another_flow_is_not_current_here()
    {
        // The task runs in its own async flow, so the world becoming current inside it must not
        // leak back to the awaiting test.
        var elsewhere = await Task.Run(() =>
        {
            var w = new World(new ManualClock());
            return w;
        });
        Assert.Same(test.World, World.Current);
        elsewhere.Dispose();
    }

    [Fact]
    public void Adding_to_a_destroyed_object_or_adding_a_non_component_fails_clearly()
    {
        var obj = new SceneObject("gone");
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
        // Transform is a component type, but an object has exactly one from birth, so adding
        // another is refused just like a type that is no component.
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(Transform)));
        EngineObject.DestroyImmediate(obj);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Marker>());
    }

    [Fact]
    public void Destroying_a_transform_is_refused()
    {
        var obj = new SceneObject("o");
        // The refusal is silent: nothing is thrown, and the transform stays alive because its
        // object cannot exist without one.
        EngineObject.DestroyImmediate(obj.Transform);
        Assert.True(obj.Transform.IsAlive);
    }

    [Fact]
    public void Shutdown_tears_everything_down_with_destroyed_callbacks()
    {
        _ = new SceneObject("R", typeof(Recorder));
        test.Step();
        test.World.Shutdown();
        Assert.Empty(test.World.RootObjects);
        // The log is read after the shutdown, and its last entry must be the destroy callback, so
        // nothing may be recorded for R later than that.
        Assert.EndsWith("R:Destroy", Recorder.LogOf(test.World)[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes one branch: each entry becomes the child of the entry before it, and the root is
    /// returned, not the deepest node. An inactive entry hides the entries after it.
    /// </summary>
    private static SceneObject Build(string root, params (string Name, bool Active)[] chain)
    {
        var top = new SceneObject(root);
        var node = top;
        foreach (var (name, active) in chain)
        {
            node = Child(node, name);
            node.SetActive(active);
        }

        return top;
    }

    /// <summary>
    /// A new object starts as a root of the current world and is then moved. Passing false keeps
    /// its local values, so it sits at the parent's origin.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Has no members. It exists so that a component can be looked up by an interface it
    /// implements.
    /// </summary>
    private interface IMarked
    {
    }

    private sealed class Marker : Behaviour, IMarked
    {
    }
}
