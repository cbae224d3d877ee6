/*
 * Pins down when behaviour callbacks run: creation, enabling, start, the passes of a frame and
 * destruction, along with application and visibility events. Tests drive a TestWorld one frame at
 * a time with Step and compare an exact list of entries, written by Recorder or by the small
 * behaviours at the end. Creation and enabling happen inside the call that causes them, start
 * waits for a frame, and destroyed objects are torn down when the frame ends.
 */
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld test = new();

    /// <summary>
    /// The log is kept per world and the list is live: tests clear it and add their own marks
    /// between the recorded callbacks.
    /// </summary>
    private List<string> Log => Recorder.LogOf(test.World);

    public void Dispose() => test.Dispose();

    [Fact]
    public void Objects_made_during_a_frame_are_created_at_once_and_start_before_their_first_update_next_frame()
    {
        var a = new SceneObject("A", typeof(Recorder)).GetComponent<Recorder>()!;
        Assert.Equal(["A:Create", "A:Enable"], Log);
        Log.Clear();

        a.OnNextUpdate = _ =>
        {
            var b = new SceneObject("B").AddComponent<Recorder>();
            // Usable on the next line: created and enabled inside AddComponent, not started.
            Log.Add("after AddComponent");
            Assert.True(b.IsActiveAndEnabled);
        };
        test.Step();
        // B is created in the middle of A's update but gets no late update in this frame, as it
        // hasn't started yet.
        Assert.Equal(["A:Start", "A:Update", "B:Create", "B:Enable", "after AddComponent", "A:Late"], Log);

        Log.Clear();
        test.Step();
        // B's start comes ahead of A's update too: pending starts are run before the update pass
        // and not just before the behaviour's own update.
        Assert.Equal(["B:Start", "A:Update", "B:Update", "A:Late", "B:Late"], Log);
    }

    [Fact]
    public void Enable_runs_before_start_once_then_on_every_re_enable_without_start()
    {
        var r = new SceneObject("R").AddComponent<Recorder>();
        test.Step();
        // These four changes take effect at once, without a frame between them, so the log shows
        // two disable and enable pairs in a row.
        r.Enabled = false;
        r.Enabled = true;
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        test.Step();

        Assert.Equal(
            ["R:Create", "R:Enable", "R:Start", "R:Update", "R:Late", "R:Disable", "R:Enable", "R:Disable", "R:Enable", "R:Update", "R:Late"],
            Log);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_is_created_but_enables_and_starts_only_when_activated()
    {
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<Recorder>();
        test.Step();
        // The child is active itself, but its parent isn't. That holds back enabling and starting,
        // not creation.
        Assert.Equal(["C:Create"], Log);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        test.Step();
        Assert.Equal(["C:Create", "C:Enable", "C:Start", "C:Update", "C:Late"], Log);
    }

    [Fact]
    public void A_behaviour_disabled_before_its_start_starts_when_enabled_again()
    {
        var r = new SceneObject("R").AddComponent<Recorder>();
        // Disabled after creation and before the first frame, so its start is still pending
        // through the two steps below.
        r.Enabled = false;
        test.Step(2);
        Assert.DoesNotContain("R:Start", Log);

        r.Enabled = true;
        test.Step();
        Assert.Equal(["R:Create", "R:Enable", "R:Disable", "R:Enable", "R:Start", "R:Update", "R:Late"], Log);
    }

    [Fact]
    public void Destroy_immediate_inside_the_creation_callback_means_the_duplicate_never_starts_or_updates()
    {
        var first = new SceneObject("Main").AddComponent<SingleInstance>();
        test.Step();
        // Its OnCreate finds the living first instance and destroys the new object, so
        // AddComponent hands back a dead component.
        var duplicate = new SceneObject("Duplicate").AddComponent<SingleInstance>();

        Assert.False(duplicate.IsAlive);
        Assert.False(duplicate.SceneObject.IsAlive);
        Assert.DoesNotContain(duplicate.SceneObject, test.World.RootObjects);
        test.Step(2);

        Assert.True(first.IsAlive);
        Assert.Equal(0, duplicate.Starts + duplicate.Updates);
        // OnDestroy runs once even though the instance never started.
        Assert.Equal(1, duplicate.Destroys);
        Assert.Equal(1, first.Starts);
        // One step before the duplicate was made and two after it: 1 + 2 = 3 updates.
        Assert.Equal(3, first.Updates);
    }

    [Fact]
    public void Destroy_during_update_reads_dead_at_once_and_removes_the_object_at_frame_end()
    {
        var parent = new SceneObject("Parent");
        var victim = new SceneObject("Victim", typeof(Recorder));
        victim.Transform.SetParent(parent.Transform, false);
        // Made after the victim and so updated after it, which is why the victim's update still
        // shows in the log for that frame.
        var killer = new SceneObject("Killer").AddComponent<Recorder>();
        test.Step();
        Log.Clear();

        var checkedAtOnce = false;
        killer.OnNextUpdate = _ =>
        {
            EngineObject.Destroy(victim);
            Assert.False(EngineObject.Alive(victim));
            // The pattern accepts a lookup that returns null as well as one that returns a dead
            // component.
            Assert.False(victim.GetComponent<Recorder>() is { IsAlive: true });
            // Still a child until the frame ends, so indexes do not shift mid-frame.
            Assert.Equal(1, parent.Transform.ChildCount);
            // Set last, so the test can tell whether the callback got through its assertions; an
            // exception thrown in a callback is logged and doesn't reach the test.
            checkedAtOnce = true;
        };
        test.World.AddSystem(FramePhase.Render, () => Log.Add("render"));
        test.Step();

        Assert.True(checkedAtOnce);
        // The victim took no further part in the frame (no late update); its teardown came after rendering.
        Assert.Equal(["Victim:Update", "Killer:Update", "Killer:Late", "render", "Victim:Disable", "Victim:Destroy"], Log);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(SceneObject.Find("Victim"));
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var obj = new SceneObject("Keep", typeof(Recorder), typeof(SingleInstance));
        var recorder = obj.GetComponent<Recorder>()!;
        EngineObject.Destroy(recorder);
        Assert.False(recorder.IsAlive);
        Assert.Null(obj.GetComponent<Recorder>());
        test.Step();

        Assert.True(obj.IsAlive);
        // The transform counts as a component, so the transform and SingleInstance remain of the
        // three.
        Assert.Equal(2, obj.Components.Count);
        Assert.Contains("Keep:Destroy", Log);
        Assert.DoesNotContain("Keep:Update", Log);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_time_and_read_the_fixed_delta()
    {
        // Made after the class's own world, and the counter created next belongs to it, so it is
        // this world that has to be stepped.
        using var slow = new TestWorld(frameStep: 0.05);
        var counter = new SceneObject("F").AddComponent<FixedCounter>();
        var perFrame = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // Time left over carries into the next frame: 0.05 s gives 2 steps and leaves 0.01 s,
            // then 0.06 s gives 3 and leaves nothing.
            var before = counter.Steps;
            slow.Step();
            perFrame.Add(counter.Steps - before);
        }

        // 0.05 s frames: 2, 3, 2, 3 fixed steps of 0.02 s.
        Assert.Equal([2, 3, 2, 3], perFrame);
        // Inside a fixed step DeltaTime is the fixed 0.02 s and not the 0.05 s of the frame.
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        var counter = new SceneObject("F").AddComponent<FixedCounter>();
        test.Clock.AdvanceRealTime(30);
        test.Step();
        // The frame delta is capped at a third of a second.
        Assert.InRange(counter.Steps, 16, 17);
    }

    [Fact]
    public void The_frame_runs_its_phases_in_order()
    {
        var order = new List<string>();
        var probe = new SceneObject("Probe").AddComponent<PhaseProbe>();
        // Behaviour callbacks and systems must write to the same list, or their relative order
        // would be lost.
        probe.Order = order;
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            test.World.AddSystem(phase, () => order.Add(phase.ToString()));
        }

        // The first frame starts the probe and its routine. The list is cleared after it, so the
        // second frame is the one compared.
        test.Step();
        order.Clear();
        test.Step();

        // Lower-case entries come from the probe, the others from the systems. Where a phase has
        // both, the behaviours run before its systems.
        Assert.Equal(
            ["Input", "fixed", "FixedStep", "update", "Update", "routine", "Routines", "Animation", "late", "LateUpdate",
             "Tweens", "interface", "Render", "end of frame", "EndOfFrame", "Destruction"],
            order);
    }

    [Fact]
    public void Behaviours_removed_in_the_middle_of_a_pass_keep_the_others_in_order_once_per_frame()
    {
        var counters = Enumerable.Range(0, 50).Select(i => new SceneObject("c" + i).AddComponent<OrderCounter>()).ToList();
        var order = new List<int>();
        foreach (var (counter, index) in counters.Select((c, i) => (c, i)))
        {
            counter.Order = order;
            counter.Index = index;
        }

        // The first one destroys every odd one (some before, most after their turn) and disables the last.
        counters[0].OnFirstUpdate = () =>
        {
            foreach (var odd in counters.Where(c => c.Index % 2 == 1))
            {
                EngineObject.Destroy(odd);
            }

            // Index 48, the last even one; 49 is odd and has just been destroyed.
            counters[^2].Enabled = false;
        };
        test.Step();
        // Drops the entries of the frame in which the removals happened; the comparison covers the
        // frames after it.
        order.Clear();
        test.Step();
        counters[^2].Enabled = true;
        test.Step();

        var even = Enumerable.Range(0, 50).Where(i => i % 2 == 0).ToList();
        // 24 even indexes in the frame with 48 disabled, then the same 24 followed by 48 once it
        // is enabled again: 49 entries in all.
        Assert.Equal(even.Where(i => i != 48).Concat(even.Where(i => i != 48)).Append(48), order);
    }

    [Fact]
    public void Systems_of_a_phase_run_by_order_then_arrival_and_can_be_removed()
    {
        var order = new List<int>();
        test.World.AddSystem(FramePhase.Tweens, () => order.Add(2), order: 5);
        // Removed before the step, so 99 would show up only if disposing the handle failed to
        // unregister the system.
        var removable = test.World.AddSystem(FramePhase.Tweens, () => order.Add(99));
        test.World.AddSystem(FramePhase.Tweens, () => order.Add(1));
        test.World.AddSystem(FramePhase.Tweens, () => order.Add(0), order: -1);
        removable.Dispose();
        test.Step();
        // Sorted by order value: -1 adds 0, the default order adds 1, and 5 adds 2 although it was
        // registered first.
        Assert.Equal([0, 1, 2], order);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        // Created before Good, so its exceptions come first in both passes and would cut Good off
        // if they stopped the pass.
        new SceneObject("Bad").AddComponent<Thrower>();
        var good = new SceneObject("Good").AddComponent<Recorder>();
        test.Step();
        Assert.Contains("Good:Update", Log);
        Assert.Contains("Good:Late", Log);
        Assert.True(good.IsAlive);
    }

    [Fact]
    public void Application_events_reach_behaviours_on_active_objects()
    {
        var active = new SceneObject("On").AddComponent<AppListener>();
        var inactive = new SceneObject("Off").AddComponent<AppListener>();
        inactive.SceneObject.SetActive(false);

        // Both events are delivered within the call; no frame is stepped before the check.
        test.World.SetApplicationPaused(true);
        test.World.SetApplicationFocus(false);

        Assert.Equal(["pause True", "focus False"], active.Events);
        Assert.Empty(inactive.Events);
    }

    [Fact]
    public void A_behaviour_that_overrides_nothing_per_frame_is_never_dispatched()
    {
        // The mask narrows the comparison to the three per-frame hooks, so other flags of this
        // type don't matter here.
        Assert.Equal(BehaviourHooks.None, BehaviourHookTable.For(typeof(AppListener)) & (BehaviourHooks.Update | BehaviourHooks.LateUpdate | BehaviourHooks.FixedUpdate));
        Assert.Equal(BehaviourHooks.Update | BehaviourHooks.LateUpdate, BehaviourHookTable.For(typeof(Recorder)));
        // DerivedRecorder has no members of its own, so an override inherited from a base class
        // must count as well.
        Assert.Equal(BehaviourHooks.Update, BehaviourHookTable.For(typeof(DerivedRecorder)) & BehaviourHooks.Update);
    }

    [Fact]
    public void Visibility_notifications_reach_the_objects_behaviours()
    {
        var listener = new SceneObject("V").AddComponent<AppListener>();
        listener.SceneObject.NotifyVisibility(true);
        listener.SceneObject.NotifyVisibility(false);
        Assert.Equal(["visible", "invisible"], listener.Events);
    }

    /// <summary>
    /// Keeps one living instance per world: a later one destroys its own object during creation.
    /// The counters show which callbacks the loser still received.
    /// </summary>
    private sealed class SingleInstance : Behaviour
    {
        /// <summary>
        /// Keyed by world so that tests with different worlds don't see each other's instance. The
        /// weak keys keep this static table from holding finished worlds in memory.
        /// </summary>
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, SingleInstance> Instances = new();

        public int Starts;
        public int Updates;
        public int Destroys;

        protected internal override void OnCreate()
        {
            // A dead holder doesn't block a new instance; its entry is replaced further down.
            if (Instances.TryGetValue(SceneObject.World, out var existing) && existing.IsAlive)
            {
                EngineObject.DestroyImmediate(SceneObject);
                // Without this return the destroyed duplicate would register itself in place of
                // the living instance.
                return;
            }

            Instances.AddOrUpdate(SceneObject.World, this);
        }

        protected internal override void OnStart() => Starts++;

        protected internal override void OnUpdate() => Updates++;

        protected internal override void OnDestroy() => Destroys++;
    }

    private sealed class OrderCounter : Behaviour
    {
        public List<int> Order = [];
        public int Index;

        [Transient]
        public Action? OnFirstUpdate;

        protected internal override void OnUpdate()
        {
            Order.Add(Index);
            var action = OnFirstUpdate;
            // Cleared before the call, so the action runs once even if it throws.
            OnFirstUpdate = null;
            action?.Invoke();
        }
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public List<float> Deltas = [];

        protected internal override void OnFixedUpdate()
        {
            Steps++;
            Deltas.Add(PetHost.Engine.Core.Time.DeltaTime);
        }
    }

    private sealed class PhaseProbe : Behaviour
    {
        public List<string> Order = [];

        /// <summary>
        /// The routine starts in the first frame, so a test must step once before its entries
        /// appear regularly.
        /// </summary>
        protected internal override void OnStart() => StartRoutine(Loop());

        protected internal override void OnFixedUpdate()
        {
            // Fixed steps that follow each other with nothing logged between them collapse into
            // one entry, as a frame may hold several.
            if (Order.Count == 0 || Order[^1] != "fixed")
            {
                Order.Add("fixed");
            }
        }

        protected internal override void OnUpdate() => Order.Add("update");

        protected internal override void OnLateUpdate() => Order.Add("late");

        protected internal override void OnInterfacePass() => Order.Add("interface");

        /// <summary>
        /// Goes round once per frame: after the null it resumes in the routine phase, after
        /// WaitEndOfFrame at the end of the same frame.
        /// </summary>
        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Order.Add("routine");
                yield return PetHost.Engine.Routines.WaitEndOfFrame.Instance;
                Order.Add("end of frame");
            }
        }
    }

    /// <summary>
    /// Fails in two separate passes, so an exception in one mustn't keep the frame from reaching
    /// the other.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("update fails");

        protected internal override void OnLateUpdate() => throw new InvalidOperationException("late fails");
    }

    /// <summary>
    /// Overrides event callbacks and none of the per-frame ones, which also makes it the sample
    /// type for the dispatch test.
    /// </summary>
    private sealed class AppListener : Behaviour
    {
        public List<string> Events = [];

        protected internal override void OnApplicationPause(bool paused) => Events.Add($"pause {paused}");

        protected internal override void OnApplicationFocus(bool focused) => Events.Add($"focus {focused}");

        protected internal override void OnBecameVisible() => Events.Add("visible");

        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    private sealed class DerivedRecorder : Recorder
    {
    }
}
