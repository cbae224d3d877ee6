/*
 * Feeds mouse state into a world and checks which object receives the click. The constructor sets
 * up a main camera with a ColliderClickRaycaster and a cube straight ahead whose ClickRecorder
 * stores the hits. Press and Release change the injected input and then step the world once, since
 * input is only acted on during a step. One test also lays a HUD button over the cube to see which
 * of the two takes the press.
 */
using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.Physics;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.Physics;

public sealed class ColliderClickTests : IDisposable
{
    private readonly InjectedInputSource input = new();
    private readonly TestWorld test;
    private readonly ColliderClickRaycaster raycaster;
    private readonly ClickRecorder cube;

    public ColliderClickTests()
    {
        // The input source must exist before the world that reads it; field initialisers run
        // before this body.
        test = new TestWorld(input: input);
        var cameraObj = test.World.CreateObject("Main Camera");
        cameraObj.Tag = Tags.MainCamera;
        cameraObj.AddComponent<Camera>();
        raycaster = cameraObj.AddComponent<ColliderClickRaycaster>();

        var cubeObj = test.World.CreateObject("Cube");
        cubeObj.Layer = 9;
        cubeObj.Transform.Position = new Vector3(0f, 0f, 5f);
        cubeObj.AddComponent<BoxCollider>();
        cube = cubeObj.AddComponent<ClickRecorder>();
    }

    [Fact]
    public void A_press_over_a_collider_clicks_its_object_once_per_press()
    {
        Press(Centre());
        // Nothing clears the held button during these three steps, so they must add no click. Only
        // the release makes the next press count as new, giving 2 hits in total.
        test.Step(3);
        Release();
        Press(Centre());

        Assert.Equal(2, cube.Hits.Count);
        Assert.Equal(4.5f, cube.Hits[0].Point.Z, 3);
        Assert.Same(cube.SceneObject, cube.Hits[0].Collider.SceneObject);
    }

    [Fact]
    public void Presses_beside_the_object_on_masked_layers_or_to_disabled_handlers_click_nothing()
    {
        Press(new Vector2(5f, 5f));
        // Without the releases the later presses would be a continued hold, and the empty list
        // would prove nothing about the mask or the disabled handler.
        Release();

        raycaster.EventMask = ~(1 << 9);
        Press(Centre());
        Release();

        // -1 has every bit set, so layer 9 is included again and only the disabled handler can
        // stop the click.
        raycaster.EventMask = -1;
        cube.Enabled = false;
        Press(Centre());

        Assert.Empty(cube.Hits);
    }

    [Fact]
    public void A_press_on_a_button_over_the_object_reaches_only_the_button()
    {
        var clicks = 0;
        var hud = HudOverCentre(out var button);
        button.OnClick.AddListener(() => clicks++);

        Press(Centre());
        Release();

        Assert.Equal(1, clicks);
        Assert.Empty(cube.Hits);

        // Graphics that do not catch the pointer, and a hidden HUD, let presses through to the scene.
        button.GetComponent<Image>()!.RaycastTarget = false;
        Press(Centre());
        Release();
        button.GetComponent<Image>()!.RaycastTarget = true;
        hud.SetActive(false);
        Press(Centre());

        Assert.Equal(2, cube.Hits.Count);
        Assert.Equal(1, clicks);
    }

    public void Dispose() => test.Dispose();

    /// <summary>A screen-space canvas with an event system and a 200 x 200 button on the centre of the 1280 x 720 screen.</summary>
    private SceneObject HudOverCentre(out Button button)
    {
        UISystem.For(test.World).ScreenSize = new Vector2(1280f, 720f);
        var canvas = test.World.CreateObject("Hud", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        // The event system is an object of its own, so hiding the returned canvas does not switch
        // it off.
        test.World.CreateObject("EventSystem").AddComponent<EventSystem>();
        // From 540 to 740 across and 260 to 460 down, the middle is (640, 360), the point Centre
        // returns.
        var node = UINodes.Node(canvas.GetComponent<Canvas>()!, "Feed", 540f, 260f, 200f, 200f);
        node.AddComponent<Image>();
        button = node.AddComponent<Button>();
        return canvas;
    }

    private static Vector2 Centre() => new(640f, 360f);

    private void Press(Vector2 position)
    {
        input.Next.MousePosition = position;
        input.Next.MouseButtonsHeld[0] = true;
        test.Step();
    }

    private void Release()
    {
        input.Next.MouseButtonsHeld[0] = false;
        test.Step();
    }

    private sealed class ClickRecorder : Behaviour, IColliderClickHandler
    {
        public List<RaycastHit> Hits { get; } = [];

        public void OnColliderClick(RaycastHit hit) => Hits.Add(hit);
    }
}
