/*
 * Checks how EngineObject.Instantiate duplicates object trees, single components and assets: which
 * fields travel, where references point afterwards, when callbacks run and what a failed copy
 * leaves behind. A test builds a template in its own TestWorld, copies it and compares the two
 * sides. The private behaviours at the end either hold fields to copy or interfere from their
 * callbacks. Scene objects are made without naming a world, so the TestWorld field has to exist
 * first.
 */
using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void References_into_the_tree_point_at_the_copy_and_references_outside_stay()
    {
        // Has no parent and so isn't part of the template's tree; references to it must come
        // through unchanged.
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Panel");
        var button = Child(template, "OK");
        var label = Child(button, "Text");
        var links = template.AddComponent<Links>();
        links.Target = button.Transform;
        links.TargetObject = label;
        links.Elsewhere = outside.Transform;
        // A component two levels below the one that refers to it, so remapping has to cover
        // components as well as objects and transforms.
        links.Peer = label.AddComponent<Counter>();
        // Mixes an inner reference, an outer one and a null, so the copied list must keep length,
        // order and empty places.
        links.List = [button.Transform, outside.Transform, null];
        links.Array = [label, outside];
        links.Entries = [new Entry { Id = 4, Node = label.Transform }];
        links.ByName = new Dictionary<string, Transform>(StringComparer.Ordinal) { ["ok"] = button.Transform };
        links.Number = 42;
        links.Text = "hello";
        links.Offset = new Vector3(1, 2, 3);

        var copy = EngineObject.Instantiate(template);
        var copyLinks = copy.GetComponent<Links>()!;
        var copyButton = copy.Transform.Find("OK")!;
        var copyLabel = copy.Transform.Find("OK/Text")!.SceneObject;

        Assert.NotSame(template, copy);
        // References are compared by identity with objects found by path in the copy. Equal names
        // wouldn't prove anything, as both trees have the same ones.
        Assert.Same(copyButton, copyLinks.Target);
        Assert.Same(copyLabel, copyLinks.TargetObject);
        Assert.Same(outside.Transform, copyLinks.Elsewhere);
        Assert.Same(copyLabel.GetComponent<Counter>(), copyLinks.Peer);
        Assert.Equal([copyButton, outside.Transform, null], copyLinks.List);
        // The list must be a new one: writing the remapped button into a shared list would change
        // the template's entry as well.
        Assert.NotSame(links.List, copyLinks.List);
        Assert.Equal([copyLabel, outside], copyLinks.Array);
        // Entry is a plain class, so it is duplicated too, and the reference inside it is
        // remapped.
        Assert.NotSame(links.Entries[0], copyLinks.Entries[0]);
        Assert.Equal(4, copyLinks.Entries[0].Id);
        Assert.Same(copyLabel.Transform, copyLinks.Entries[0].Node);
        Assert.Same(copyButton, copyLinks.ByName["ok"]);
        Assert.Equal((42, "hello", new Vector3(1, 2, 3)), (copyLinks.Number, copyLinks.Text, copyLinks.Offset));
        // The source is untouched.
        Assert.Same(button.Transform, links.Target);
        Assert.Same(button.Transform, links.List[0]);
    }

    [Fact]
    public void Stored_fields_are_public_and_marked_ones_minus_transient_ones()
    {
        var template = new SceneObject("T");
        var fields = template.AddComponent<FieldKinds>();
        fields.Public = 1;
        fields.SetPrivates(2, 3);
        fields.NotCopied = 4;

        var copy = EngineObject.Instantiate(template).GetComponent<FieldKinds>()!;

        Assert.Equal(1, copy.Public);
        // The marked private field carries its 2 across. The unmarked one held 3 in the source but
        // has the int default of 0 in the copy.
        Assert.Equal((2, 0), copy.Privates);
        // The value is -1 from the copy's own field initialiser, neither the source's 4 nor zero.
        Assert.Equal(-1, copy.NotCopied);
    }

    [Fact]
    public void Creation_callbacks_run_inside_instantiate_after_every_field_is_in_place()
    {
        var template = new SceneObject("T");
        var child = Child(template, "Child");
        // Adding the component runs its OnCreate at once, while Target is still null. The line
        // this writes is cleared below before the copy is made.
        var watcher = template.AddComponent<FieldWatcher>();
        watcher.Target = child.AddComponent<Counter>();
        watcher.Target.Value = 7;
        template.SetActive(false);
        watcher.Seen.Clear();

        var copy = EngineObject.Instantiate(template);
        var copyWatcher = copy.GetComponent<FieldWatcher>()!;

        // The copy is inactive like the original: created, not enabled; its target already holds its value.
        Assert.Equal(["created with 7 in copy"], copyWatcher.Seen);
        Assert.False(copy.ActiveSelf);
        // Activation adds the enable callback without repeating creation.
        copy.SetActive(true);
        Assert.Equal(["created with 7 in copy", "enabled"], copyWatcher.Seen);
    }

    [Fact]
    public void Copies_keep_names_tags_layers_flags_and_local_placement()
    {
        var template = new SceneObject("Cube") { Tag = "Board", Layer = 5 };
        var child = Child(template, "Inner");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        // A rotation that isn't the identity, so that a copy which dropped it would fail the check
        // below.
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        child.SetActive(false);
        var behaviour = template.AddComponent<Counter>();
        behaviour.Enabled = false;

        var copy = EngineObject.Instantiate(template);
        var copyChild = copy.Transform.GetChild(0);

        Assert.Equal(("Cube", "Board", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.False(copyChild.SceneObject.ActiveSelf);
        Assert.False(copy.GetComponent<Counter>()!.Enabled);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copyChild.LocalScale);
        // The dot product of two unit quaternions is 1 for the same rotation; the margin allows
        // for rounding.
        Assert.True(Quaternion.Dot(child.Transform.LocalRotation, copyChild.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void Instantiate_into_a_parent_keeps_local_values_and_at_a_pose_sets_world_values()
    {
        var parent = new SceneObject("Menu");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new SceneObject("Item");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Without the flag the local position is kept: 1 under a parent at 10 gives 11 in the
        // world.
        var inParent = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, inParent.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), inParent.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 0, 0), inParent.Transform.Position);

        var keptWorld = EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        // With worldPositionStays the template's world position of 1 holds, which under this
        // parent means a local x of 1 - 10 = -9.
        Assert.Equal(new Vector3(1, 0, 0), keptWorld.Transform.Position);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // The pose is taken as world values even though a parent is given; x = 5 there is -5 in
        // the parent's space.
        var posed = EngineObject.Instantiate(template, new Vector3(5, 6, 7), rotation, parent.Transform);
        Assert.Equal(new Vector3(5, 6, 7), posed.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, posed.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void Instantiating_a_component_gives_the_copys_component()
    {
        var template = new SceneObject("T", typeof(Counter));
        var counter = template.GetComponent<Counter>()!;
        counter.Value = 3;
        // Passing a component copies the object that holds it and returns the counterpart on the
        // new object.
        var copy = EngineObject.Instantiate(counter);
        Assert.NotSame(counter, copy);
        Assert.Equal(3, copy.Value);
        Assert.NotSame(template, copy.SceneObject);
    }

    [Fact]
    public void Not_copyable_components_and_destroyed_parts_are_left_out()
    {
        var template = new SceneObject("T", typeof(Counter), typeof(Uncopyable));
        var gone = Child(template, "gone");
        // No frame is stepped afterwards, so leaving out the dead child is up to the copy and
        // doesn't rest on the end-of-frame teardown.
        EngineObject.Destroy(gone);
        var copy = EngineObject.Instantiate(template);
        Assert.Null(copy.GetComponent<Uncopyable>());
        Assert.NotNull(copy.GetComponent<Counter>());
        Assert.Equal(0, copy.Transform.ChildCount);
        // A destroyed object is refused as a source, with an exception in place of a null or empty
        // result.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(gone));
    }

    [Fact]
    public void A_duplicate_destroyed_in_its_creation_callback_never_starts_and_the_copy_call_survives()
    {
        var template = new SceneObject("T", typeof(Counter));
        // Armed is set after AddComponent has run OnCreate, so the template survives. In the copy
        // the field is already true when OnCreate runs, and the copy destroys itself.
        template.AddComponent<DestroyOnCreate>().Armed = true;
        var copy = EngineObject.Instantiate(template);
        // Instantiate still returns the object, though it is dead by then; callers can tell by
        // IsAlive.
        Assert.False(copy.IsAlive);
        test.Step(2);
        Assert.Empty(copy.GetComponents<Counter>());
        Assert.DoesNotContain(copy, test.World.RootObjects);
    }

    [Fact]
    public void A_creation_callback_that_destroys_a_sibling_does_not_skip_the_others()
    {
        var template = new SceneObject("T");
        var a = Child(template, "A");
        var b = Child(template, "B");
        var c = Child(template, "C");
        // Victim is still null when the template's own OnCreate runs, so B stays. In the copy it
        // already points at the copied B, which dies before its own turn.
        a.AddComponent<SiblingKiller>().Victim = b;
        b.AddComponent<CreatedFlag>();
        c.AddComponent<CreatedFlag>();

        var copy = EngineObject.Instantiate(template);

        // B disappears from the child list while creation callbacks are still going through the
        // tree. C must get its callback even though its index has shifted from 2 to 1.
        Assert.Equal(["A", "C"], copy.Transform.Children.Select(t => t.Name));
        Assert.True(copy.Transform.Find("C")!.SceneObject.GetComponent<CreatedFlag>()!.WasCreated);
        // The template's B is untouched, because the victim reference was remapped into the copy.
        Assert.True(b.IsAlive);
    }

    [Fact]
    public void A_copy_that_fails_part_way_leaves_nothing_behind_and_the_source_can_be_copied_again()
    {
        var template = new SceneObject("T");
        var child = Child(template, "child");
        child.AddComponent<FailingCopy>();
        // Counted before the attempt, with the template included; a half-built copy left in the
        // world would raise it.
        var roots = test.World.RootObjects.Count;

        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));
        Assert.Equal(roots, test.World.RootObjects.Count);

        EngineObject.DestroyImmediate(child.GetComponent<FailingCopy>());
        // Once the failing component is gone the same template copies normally, so the failed
        // attempt mustn't leave the world or the source in a half-copied state.
        Assert.Single(EngineObject.Instantiate(template).Transform.Children);
    }

    [Fact]
    public void Copies_of_a_UI_object_keep_their_rect()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        var template = new SceneObject("Panel", typeof(RectTransform));
        var rect = template.RectTransform!;
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 1);
        // With anchors stretched over the parent, a negative size delta makes the rectangle
        // smaller than its parent: 20 narrower and 10 lower.
        rect.SizeDelta = new Vector2(-20, -10);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(3, 4);

        // Copied under a parent, which must not disturb the five values compared below.
        var copy = EngineObject.Instantiate(template, canvas.Transform).RectTransform!;
        Assert.Equal((rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.Pivot, rect.AnchoredPosition),
            (copy.AnchorMin, copy.AnchorMax, copy.SizeDelta, copy.Pivot, copy.AnchoredPosition));
    }

    [Fact]
    public void Instantiating_an_asset_gives_a_non_scene_copy()
    {
        var asset = new FakeAsset { Name = "clip", Samples = [1, 2, 3] };
        var copy = EngineObject.Instantiate(asset);
        Assert.NotSame(asset, copy);
        Assert.False(EngineObject.IsSceneObject(copy));
        Assert.Equal("clip", copy.Name);
        Assert.NotSame(asset.Samples, copy.Samples);
        // A copy has its own identity even though it takes over the name.
        Assert.NotEqual(asset.InstanceId, copy.InstanceId);
        EngineObject.Destroy(asset);
        Assert.False(asset.IsAlive);
        // No frame runs in between, so an asset is released within the Destroy call, unlike scene
        // objects, whose teardown waits for the end of the frame.
        Assert.True(asset.Released);
        Assert.True(copy.IsAlive);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Passing false keeps the child's local values as they are when it gets its parent.
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// A plain data class, not an engine object, so a copy duplicates its instances and doesn't
    /// share them.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public int Id;
        public Transform? Node;
    }

    /// <summary>
    /// Holds one field for each kind of value the copy has to treat: direct references, collections
    /// of them, nested data and plain values.
    /// </summary>
    private sealed class Links : Behaviour
    {
        public Transform? Target;
        public SceneObject? TargetObject;
        public Transform? Elsewhere;
        public Counter? Peer;
        public List<Transform?> List = [];
        public SceneObject[] Array = [];
        public List<Entry> Entries = [];
        public Dictionary<string, Transform> ByName = [];
        public int Number;
        public string Text = string.Empty;
        public Vector3 Offset;
    }

    private sealed class Counter : Behaviour
    {
        public int Value;
    }

    private sealed class FieldKinds : Behaviour
    {
        public int Public;

        /// <summary>
        /// A public field would be copied by default; the attribute takes it out. The initial -1
        /// tells an untouched field from one reset to zero.
        /// </summary>
        [Transient]
        public int NotCopied = -1;

        /// <summary>
        /// Opts a private field into copying, as private fields are otherwise left alone.
        /// </summary>
        [PersistentField]
        private int marked;

        private int unmarked;

        public (int Marked, int Unmarked) Privates => (marked, unmarked);

        public void SetPrivates(int markedValue, int unmarkedValue)
        {
            marked = markedValue;
            unmarked = unmarkedValue;
        }
    }

    /// <summary>
    /// Records what its Target looks like at the moment of creation, which shows whether fields
    /// were filled in before the callback ran.
    /// </summary>
    private sealed class FieldWatcher : Behaviour
    {
        public Counter? Target;

        /// <summary>
        /// Kept out of the copy so that the copy's list starts empty and holds its own callbacks
        /// alone.
        /// </summary>
        [Transient]
        public List<string> Seen = [];

        protected internal override void OnCreate()
        {
            // Target counts as in the copy when its parent is this very transform. A reference
            // still pointing into the template would have the template's transform as parent.
            var inCopy = Target is not null && ReferenceEquals(Target.SceneObject.Transform.Parent, Transform) ? "in copy" : "elsewhere";
            Seen.Add($"created with {Target?.Value} {inCopy}");
        }

        protected internal override void OnEnable() => Seen.Add("enabled");
    }

    private sealed class SiblingKiller : Behaviour
    {
        public SceneObject? Victim;

        protected internal override void OnCreate() => EngineObject.DestroyImmediate(Victim);
    }

    private sealed class CreatedFlag : Behaviour
    {
        /// <summary>
        /// It is already true on the template. Were it copied, the check on the copy would pass
        /// without the callback ever running.
        /// </summary>
        [Transient]
        public bool WasCreated;

        protected internal override void OnCreate() => WasCreated = true;
    }

    private sealed class FailingCopy : Behaviour
    {
        /// <summary>
        /// Throws while the copy is being put together, before Instantiate can return, to imitate a
        /// component that can't be duplicated.
        /// </summary>
        protected internal override void OnCopied(Component source, ObjectRemap remap) =>
            throw new InvalidOperationException("cannot copy this");
    }

    [NotCopyable]
    private sealed class Uncopyable : Behaviour
    {
    }

    /// <summary>
    /// Destroys its own object during creation, but not until armed, so that the template can be
    /// built at all.
    /// </summary>
    private sealed class DestroyOnCreate : Behaviour
    {
        public bool Armed;

        protected internal override void OnCreate()
        {
            if (Armed)
            {
                EngineObject.DestroyImmediate(SceneObject);
            }
        }
    }

    private sealed class FakeAsset : EngineObject
    {
        public float[] Samples = [];

        public bool Released { get; private set; }

        protected override EngineObject CreateCopy()
        {
            var copy = (FakeAsset)base.CreateCopy();
            // The array gets its own clone, so a change to the samples of one asset doesn't show
            // in the other.
            copy.Samples = (float[])Samples.Clone();
            return copy;
        }

        protected override void OnReleased() => Released = true;
    }
}
