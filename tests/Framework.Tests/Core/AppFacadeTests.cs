/*
 * Checks how the facade creates, finds and replaces managers on the application object, and how it
 * routes named messages to handlers. Each test builds its own FrameworkWorld, whose constructor
 * has already run StartUp when it returns, so a replacement manager has to go in through the
 * constructor's callback. The class joins the engine console collection because one test captures
 * log output, which is process-wide.
 */
using LuaFramework;
using PetHost.Engine.Core;

namespace PetHost.Framework.Tests.Core;

[Collection(EngineLogCollection.Name)]
public sealed class AppFacadeTests
{
    [Fact]
    public void Start_up_creates_the_managers_in_order_on_the_application_object()
    {
        using var world = new FrameworkWorld();
        // Four start-up names get a PlaceholderManager, so the types alone cannot tell those
        // apart; the name check below does.
        var expected = new[]
        {
            typeof(LuaManager), typeof(PlaceholderManager), typeof(TimerManager), typeof(NetworkManager), typeof(PlaceholderManager),
            typeof(ThreadManager), typeof(ObjectPoolManager), typeof(PlaceholderManager), typeof(PlaceholderManager),
        };
        Assert.Equal(expected, world.App.Components.OfType<Manager>().Select(c => c.GetType()));
        // Goes from name to manager and back to a name by reference, which succeeds only if each
        // name leads to an instance of its own.
        Assert.Equal(ManagerName.StartUpOrder, ManagerName.StartUpOrder.Select(name => Name(world.Facade.GetManager(name)!, world.Facade)));
        Assert.Equal("LoadingUIManager", world.Facade.GetManager<PlaceholderManager>("LoadingUIManager")!.ManagerName);
        Assert.Same(world.App, world.Facade.ApplicationObject);
        Assert.Null(world.Facade.GetManager(ManagerName.ScreenShot));
    }

    [Fact]
    public void A_later_layer_replaces_a_placeholder_and_reaches_the_others_through_its_base()
    {
        using var world = new FrameworkWorld(facade => facade.UseManager(ManagerName.Game, typeof(ProbeGameManager)));
        var game = world.Facade.GetManager<ProbeGameManager>(ManagerName.Game)!;
        // Gives OnStart a frame to run in before the probe's count is read.
        world.Step();
        Assert.Same(world.Facade, game.Facade);
        Assert.Same(world.App.GetComponent<LuaManager>(), game.LuaManager);
        Assert.Same(world.App.GetComponent<NetworkManager>(), game.NetManager);
        Assert.IsType<PlaceholderManager>(game.ResManager);
        Assert.IsType<PlaceholderManager>(game.LoadingManager);
        Assert.Same(world.Facade, AppFacade.Instance);
        // All names resolve by the time OnStart runs, so a manager can look up the others there
        // whatever its place in the order.
        Assert.Equal(ManagerName.StartUpOrder.Count, game.ManagersSeenAtStart);
    }

    [Fact]
    public void A_destroyed_manager_is_no_longer_found_and_start_up_runs_once()
    {
        using var world = new FrameworkWorld();
        // No frame is stepped after this, so the lookup has to treat the manager as gone straight
        // after Destroy.
        EngineObject.Destroy(world.Facade.GetManager(ManagerName.Timer));
        Assert.Null(world.Facade.GetManager<TimerManager>(ManagerName.Timer));
        // Counted after the destruction: an equal count later shows that a second StartUp does not
        // bring the timer manager back either.
        var components = world.App.Components.Count;
        world.Facade.StartUp(world.App);
        Assert.Equal(components, world.App.Components.Count);
        Assert.Throws<ArgumentException>(() => world.Facade.UseManager("X", typeof(string)));
    }

    [Fact]
    public void Messages_reach_their_handler_and_unhandled_ones_are_logged()
    {
        using var world = new FrameworkWorld();
        var received = new List<string?>();
        world.Facade.RegisterCommand("UpdateMessage", received.Add);
        world.Facade.SendMessageCommand("UpdateMessage", "初始化错误!!boom");
        // With the text left out, the handler receives null, not an empty string.
        world.Facade.SendMessageCommand("UpdateMessage");
        Assert.Equal(new[] { "初始化错误!!boom", null }, received);

        var errors = ConsoleCapture.Collect((channel, message) => channel == LogChannel.Error, () =>
        {
            world.Facade.RemoveCommand("UpdateMessage");
            world.Facade.SendMessageCommand("UpdateMessage", "lost?");
        });

        Assert.Contains(errors, e => e.Contains("'UpdateMessage' has no handler: lost?", StringComparison.Ordinal));
        Assert.DoesNotContain("lost?", received);
    }

    /// <summary>
    /// Single throws when no name or more than one leads to the manager, so a shared instance fails
    /// the test.
    /// </summary>
    private static string Name(Component manager, AppFacade facade) =>
        ManagerName.StartUpOrder.Single(name => ReferenceEquals(facade.GetManager(name), manager));

    private sealed class ProbeGameManager : Manager
    {
        public int ManagersSeenAtStart { get; private set; }

        protected override void OnStart() =>
            ManagersSeenAtStart = ManagerName.StartUpOrder.Count(name => Facade.GetManager(name) != null);
    }
}
