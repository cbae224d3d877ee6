/*
 * Covers the timer, thread, network and object pool managers, taken from a started world, and the
 * localization manager, which is constructed directly and needs no world. Frames advance only when
 * a test steps or pumps the world, so timers can be checked frame by frame, while background work
 * has to be waited for.
 */
using LuaFramework;

namespace PetHost.Framework.Tests.Core;

public sealed class ManagerTests
{
    [Fact]
    public void Timers_fire_on_scaled_time_once_or_repeatedly_and_can_be_removed()
    {
        using var world = new FrameworkWorld();
        var timers = world.Facade.GetManager<TimerManager>(ManagerName.Timer)!;
        var fired = new List<string>();
        timers.AddTimer(0.05, () => fired.Add("once"));
        var tick = timers.AddTimer(0.04, () => fired.Add("tick"), repeat: true);
        // Nothing has fired after two frames of 0.02, not even the 0.04 timer. The third frame
        // fires both, and the sort below makes their order irrelevant.
        world.Step(2);
        Assert.Empty(fired);
        world.Step(1);
        Assert.Equal(new[] { "once", "tick" }, fired.Order());
        world.Step(2);
        // "once" and "tick" from the third frame plus one more "tick" from these two frames make
        // 3.
        Assert.Equal(3, fired.Count);
        Assert.True(timers.RemoveTimer(tick));
        world.Step(10);
        Assert.Equal(3, fired.Count);
        // Only the repeating timer was removed by hand, so zero shows that the one-shot timer left
        // the list by itself.
        Assert.Equal(0, timers.Count);
    }

    [Fact]
    public void Background_work_completes_on_the_main_thread_in_a_frame_step()
    {
        using var world = new FrameworkWorld();
        var threads = world.Facade.GetManager<ThreadManager>(ManagerName.Thread)!;
        var main = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        // Starts as a non-null exception, so the null asserted at the end can only come from the
        // completion callback.
        Exception? success = new InvalidOperationException("not completed");
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        threads.RunAsync(() => done.Set(), e => (completedOn, success) = (Environment.CurrentManagedThreadId, e));
        threads.RunAsync(() => throw new InvalidOperationException("worker failed"), e => failure = e);
        // This signals that the work ran, not that it completed: the completion callback still
        // waits for a frame on this thread.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));

        // The failing work may not even have started on a busy pool; each frame waits for it, as a host's does.
        world.World.PumpUntilSettled(() => threads.Pending == 0, 500);

        Assert.Equal(0, threads.Pending);
        // The callback ran on the thread that pumps the frames, not on the worker.
        Assert.Equal(main, completedOn);
        // Null means success; work that throws hands its exception to its own callback.
        Assert.Null(success);
        Assert.Equal("worker failed", failure?.Message);
    }

    [Fact]
    public void Unload_closes_every_tracked_connection()
    {
        using var world = new FrameworkWorld();
        var network = world.Facade.GetManager<NetworkManager>(ManagerName.Network)!;
        var a = new Connection();
        var b = new Connection();
        network.Track(a);
        network.Track(b);
        network.Unload();
        Assert.True(a.Closed && b.Closed);
        Assert.Equal(0, network.ConnectionCount);
    }

    [Fact]
    public void Pooled_objects_are_reused_after_release()
    {
        using var world = new FrameworkWorld();
        var pools = world.Facade.GetManager<ObjectPoolManager>(ManagerName.ObjectPool)!;
        var template = world.World.CreateObject("Coin");
        // One instance is made up front: the first Get takes it, and the second has to produce
        // another.
        pools.CreatePool("coins", template, preload: 1);
        Assert.Equal(1, pools.FreeCount("coins"));
        var first = pools.Get("coins")!;
        var second = pools.Get("coins")!;
        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf && second.ActiveSelf);
        pools.Release("coins", first);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, pools.Get("coins"));
        // A pool name that was never created gives null, not an exception.
        Assert.Null(pools.Get("unknown"));
    }

    [Fact]
    public void A_new_language_table_notifies_listeners_and_missing_keys_show_themselves()
    {
        var localization = new LocalizationManager();
        var seen = new List<string>();
        // The handler reads the text itself, so the recorded words prove that the new table is in
        // place before listeners are told.
        localization.OnLocalize += () => seen.Add(localization.GetText("pet.name"));
        localization.SetLanguage("zh", new Dictionary<string, string> { ["pet.name"] = "小猫" });
        localization.SetLanguage("en", new Dictionary<string, string> { ["pet.name"] = "Kitten" });
        Assert.Equal(new[] { "小猫", "Kitten" }, seen);
        // A missing key comes back as its own text, so HasText is the way to tell it from a real
        // translation.
        Assert.Equal(("en", "menu.quit", false), (localization.Language, localization.GetText("menu.quit"), localization.HasText("menu.quit")));
    }

    [Fact]
    public void A_script_table_installs_as_texts_and_one_with_a_non_text_entry_is_refused_leaving_the_old_table()
    {
        var localization = new LocalizationManager();
        localization.SetTexts("zh", new Dictionary<object, object?> { ["Room.title"] = "铲屎官的小猫" });
        Assert.Equal(("zh", "铲屎官的小猫"), (localization.Language, localization.GetText("Room.title")));

        Assert.Throws<ArgumentException>(() => localization.SetTexts("en", new Dictionary<object, object?> { ["Room.title"] = 7L }));
        Assert.Throws<ArgumentException>(() => localization.SetTexts("en", new object?[] { "a" }));
        Assert.Equal(("zh", "铲屎官的小猫"), (localization.Language, localization.GetText("Room.title")));

        // An empty array counts as a table without texts and replaces the old one, whereas the
        // array with an element above is refused.
        localization.SetTexts("en", Array.Empty<object?>());
        Assert.Equal(("en", false), (localization.Language, localization.HasText("Room.title")));
    }

    /// <summary>
    /// Records its own disposal, which is how the test sees that Unload closed it.
    /// </summary>
    private sealed class Connection : IDisposable
    {
        public bool Closed { get; private set; }

        public void Dispose() => Closed = true;
    }
}
