/*
 * Checks loading scenes from two places: one registered as built in and one stored in a bundle,
 * both prepared in the constructor. Scenes are found by name or path and opened either at once or
 * through an operation that completes when the world steps. A handler records each SceneLoaded
 * event with its mode and frame, and the tests compare that record with the live objects. Every
 * test works on its own world, through which the scene manager and the bundle catalog are looked
 * up.
 */
using System.Text;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Scenes;
using PetHost.Engine.Serialization;
using PetHost.Engine.Tests.Assets;
using PetHost.Engine.Tests.Serialization;

namespace PetHost.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private const string FirstScenePath = "Assets/Scenes/Start.scene";
    private const string GameScenePath = "Assets/_Resource/Scene/Pet.scene";

    /// <summary>
    /// GameMain comes before UIRoot yet refers to an object two levels below it, so references can
    /// be resolved only once all roots have been built.
    /// </summary>
    private const string FirstSceneJson = """
        {
          "roots": [
            { "name": "GameMain", "components": [ { "type": "TemplateProbe", "fields": { "Count": 1, "Target": { "ref": "UIRoot/NormalRoot/Loading_01_UI" } } } ] },
            { "name": "UIRoot", "tag": "UIRoot", "children": [
              { "name": "NormalRoot", "tag": "NormalRoot", "children": [ { "name": "Loading_01_UI" } ] } ] }
          ]
        }
        """;

    private const string GameSceneJson = """
        { "roots": [ { "name": "Room", "children": [ { "name": "Pet" } ] }, { "name": "Garden" } ] }
        """;

    private readonly TestWorld world = new();
    private readonly List<(string Name, LoadSceneMode Mode, int Frame)> loaded = [];

    public SceneManagerTests()
    {
        // Subscribed before anything is loaded, so the list holds every load of the test, in
        // order.
        Scenes.SceneLoaded += (scene, mode) => loaded.Add((scene.Name, mode, world.Clock.FrameCount));
        Scenes.AddBuiltInScene(SceneAsset.Parse(FirstScenePath, Encoding.UTF8.GetBytes(FirstSceneJson)));
        // The random part gives each test's bundle a name of its own.
        var writer = new BundleWriter("scenes-" + Guid.NewGuid().ToString("N"));
        writer.AddSceneJson(GameScenePath, Encoding.UTF8.GetBytes(GameSceneJson));
        BundleCatalog.For(world.World).LoadFromStream(new MemoryStream(writer.ToArray()));
    }

    private SceneManager Scenes => SceneManager.For(world.World);

    public void Dispose()
    {
        // The catalog is looked up through the world, so the bundles are unloaded while that world
        // still exists.
        BundleCatalog.For(world.World).UnloadAll(unloadAllLoadedObjects: true);
        world.Dispose();
    }

    [Fact]
    public void First_scene_builds_its_objects_with_references_across_roots()
    {
        var scene = Scenes.LoadScene("Start")!;

        Assert.Equal(("Start", FirstScenePath), (scene.Name, scene.Path));
        Assert.Equal(["GameMain", "UIRoot"], scene.GetRootObjects().Select(r => r.Name));
        var loading = SceneObject.Find("UIRoot/NormalRoot/Loading_01_UI");
        Assert.NotNull(loading);
        Assert.Same(loading, SceneObject.Find("GameMain")!.GetComponent<TemplateProbe>()!.Target);
        Assert.Equal("UIRoot", SceneObject.FindWithTag("NormalRoot")!.Transform.Parent!.Name);
        // The recorded frame equals the current one because LoadScene opens the scene and raises
        // the event before it returns, with no step needed.
        Assert.Equal([("Start", LoadSceneMode.Single, world.Clock.FrameCount)], loaded);
    }

    [Fact]
    public void Async_single_load_replaces_every_object_not_marked_to_survive_at_the_end_of_the_frame()
    {
        Scenes.LoadScene("Start");
        var boot = SceneObject.Find("GameMain")!;
        // Only this root is marked to survive; UIRoot is left unmarked so the load has something
        // to remove.
        SceneObject.KeepAcrossSceneLoads(boot);
        var loadingRoot = SceneObject.Find("UIRoot")!;

        // The name is matched without regard to case, and the opened scene still reports its
        // stored name, Pet.
        var operation = Scenes.LoadSceneAsync("pet", LoadSceneMode.Single)!;

        Assert.False(operation.IsDone);
        // Until the step the old objects stay alive and progress stays below 1, so a caller
        // polling for 1 cannot act on a scene that is not open yet.
        Assert.InRange(operation.Progress, 0f, 0.99f);
        Assert.True(loadingRoot.IsAlive);
        world.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("Pet", operation.Scene!.Name);
        Assert.False(loadingRoot.IsAlive);
        Assert.True(boot.IsAlive);
        // The surviving root keeps its place ahead of the new scene's roots, and UIRoot is gone.
        Assert.Equal(["GameMain", "Room", "Garden"], world.World.RootObjects.Select(r => r.Name));
        Assert.All(operation.Scene.GetRootObjects(), r => Assert.Equal(operation.Scene.Id, r.SceneId));
        Assert.Equal(("Pet", LoadSceneMode.Single), (loaded[^1].Name, loaded[^1].Mode));
        Assert.Same(operation.Scene, Scenes.ActiveScene);
        Assert.Single(Scenes.OpenScenes);
    }

    [Fact]
    public void Additive_load_keeps_the_open_scenes_and_finds_a_scene_by_path()
    {
        var first = Scenes.LoadScene("Start")!;

        // A full path works as well as a name, again in any case. Additive mode removes nothing,
        // so the new roots follow the existing ones.
        var operation = Scenes.LoadSceneAsync(GameScenePath.ToLowerInvariant(), LoadSceneMode.Additive)!;
        world.Step();

        Assert.Equal(["GameMain", "UIRoot", "Room", "Garden"], world.World.RootObjects.Select(r => r.Name));
        Assert.Equal([first, operation.Scene!], Scenes.OpenScenes);
        Assert.Equal(("Pet", LoadSceneMode.Additive), (loaded[^1].Name, loaded[^1].Mode));
        Assert.True(first.IsLoaded);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_none()
    {
        using var log = new ErrorLogCapture();

        Assert.Null(Scenes.LoadSceneAsync("Nowhere"));
        Assert.Null(Scenes.LoadScene("Nowhere"));
        // Each refused call logs one error naming the scene, and neither raises SceneLoaded.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Nowhere", StringComparison.Ordinal)));
        Assert.Empty(loaded);
    }

    [Fact]
    public void A_routine_waiting_on_a_scene_load_resumes_once_the_scene_is_open()
    {
        var waiter = world.World.CreateObject("waiter").AddComponent<SceneWaiter>();
        // The waiter is kept across loads so that the scene change cannot destroy the object
        // running the routine.
        SceneObject.KeepAcrossSceneLoads(waiter.SceneObject);
        waiter.Operation = Scenes.LoadSceneAsync("Pet");
        waiter.StartRoutine(waiter.Wait());

        // The frame limit turns a routine that never resumes into a failed test instead of an
        // endless loop.
        world.PumpUntil(() => waiter.SawRoom, maxFrames: 5);

        Assert.True(waiter.Operation!.IsDone);
    }

    private sealed class SceneWaiter : Behaviour
    {
        public SceneLoadOperation? Operation { get; set; }

        public bool SawRoom { get; private set; }

        public System.Collections.IEnumerator Wait()
        {
            // The routine hands over the operation itself and resumes when it is done. The lookup
            // runs once, straight after, so resuming too early would leave SawRoom false for good.
            yield return Operation;
            SawRoom = SceneObject.Find("Room") is not null;
        }
    }
}
