/*
 * Checks what a rendered pass records about planar shadows and lighting. Each test sets up a
 * camera and objects through the fixture, steps the world, and reads the single pass the recording
 * renderer holds for that frame. Scene changes show up only after another step.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Tests.Rendering;

public sealed class PassShadowAndLightTests : IDisposable
{
    private readonly SceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Drawn_casters_below_an_enabled_shadow_get_its_matrix_and_colour_others_none()
    {
        scene.AddCamera("Main", new Vector3(0, 0, -8));
        var root = new SceneObject("Cat");
        var shadow = root.AddComponent<PlanarShadow>();
        // A scale of zero on y presses geometry onto the plane y = 0, which makes the matrix easy
        // to recognise in the result.
        var flatten = Matrix4x4.CreateScale(1, 0, 1);
        shadow.ShadowMatrix = flatten;
        shadow.Color = new Color(0, 0, 0, 0.3f);
        var body = SceneFixture.AddCube(new Vector3(1, 2, 0), Color.Red);
        body.Transform.SetParent(root.Transform);
        var noShadow = SceneFixture.AddCube(new Vector3(-1, 2, 0), Color.Red);
        noShadow.Transform.SetParent(root.Transform);
        noShadow.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        // This cube is drawn but is not below the object with the shadow component, so it must add
        // no shadow.
        SceneFixture.AddCube(Vector3.Zero, Color.Green);

        scene.World.Step();

        var pass = Assert.Single(scene.Renderer.Passes);
        var cast = Assert.Single(pass.Shadows);
        Assert.Same(body.GetComponent<MeshRenderer>(), cast.Caster.Renderer);
        // The snapshot's shadow points at the snapshot's own copy of the caster's draw.
        Assert.Contains(cast.Caster, pass.Draws);
        // The caster's own transform applies first and the flattening second: its local origin
        // goes to (1, 2, 0), then to (1, 0, 0). Swapping the factors would keep the height of 2.
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 0) * flatten, cast.LocalToShadow);
        Assert.Equal(new Color(0, 0, 0, 0.3f), cast.Color);

        shadow.Enabled = false;
        scene.World.Step();
        Assert.Empty(Assert.Single(scene.Renderer.Passes).Shadows);
    }

    [Fact]
    public void The_first_enabled_scene_light_lights_the_pass_and_without_one_the_renderers_light_does()
    {
        scene.AddCamera("Main", new Vector3(0, 0, -8));
        scene.World.Step();
        Assert.Equal(SceneLighting.Default, Assert.Single(scene.Renderer.Passes).Lighting);

        // This light is added first but disabled, so picking the first light without checking
        // Enabled would fail the test.
        var off = new SceneObject("Off").AddComponent<SceneLight>();
        off.Enabled = false;
        var sun = new SceneObject("Sun").AddComponent<SceneLight>();
        // The light stands at the origin, so the point it looks at is also its direction, straight
        // down.
        sun.Transform.LookAt(new Vector3(0, -1, 0));
        sun.Color = new Color(1f, 0.8f, 0.6f);
        sun.Ambient = new Color(0.4f, 0.3f, 0.2f);
        scene.World.Step();

        var lighting = Assert.Single(scene.Renderer.Passes).Lighting;
        Assert.Equal((new Color(1f, 0.8f, 0.6f), new Color(0.4f, 0.3f, 0.2f)), (lighting.Color, lighting.Ambient));
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), lighting.Direction) < 1e-5f);
    }
}
