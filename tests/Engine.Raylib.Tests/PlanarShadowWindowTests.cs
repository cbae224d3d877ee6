using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class PlanarShadowWindowTests
{
    [SkippableFact]
    public void The_floor_under_a_caster_is_darker_and_a_shadow_overlapping_itself_is_no_darker_than_a_single_one()
    {
        Color32 free = default, single = default, overlap = default, offCaster = default, shadowOnly = default, hiddenCube = default;
        WindowThread.Run(() =>
        {
            using var window = SceneWindowTests.OpenWindow();
            using var world = new World(new ManualClock(), window, window);
            using var current = world.MakeCurrent();
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.Transform.Position = new Vector3(0, 5, -6);
            camera.Transform.LookAt(Vector3.Zero);

            var floor = Primitives.CreateCube();
            floor.Transform.LocalScale = new Vector3(8, 0.02f, 8);
            floor.Transform.Position = new Vector3(0, -0.01f, 0);
            floor.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = new Color(0.8f, 0.8f, 0.8f) };
            // The caster's floor copy must not cast a shadow of its own onto itself.
            floor.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;

            // Two cubes high above the floor overlap in x ∈ [-0.1, 0.1]; each cube's top and bottom also
            // flatten onto the same floor patch, so every shadow pixel is covered at least twice.
            var caster = new SceneObject("Caster");
            var shadow = caster.AddComponent<PlanarShadow>();
            shadow.ShadowMatrix = Matrix4x4.CreateScale(1, 0, 1);
            shadow.Color = new Color(0, 0, 0, 0.5f);
            foreach (var x in new[] { -0.4f, 0.4f })
            {
                var cube = Primitives.CreateCube();
                cube.Transform.SetParent(caster.Transform);
                cube.Transform.Position = new Vector3(x, 3, 0);
                cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = Color.Blue };
            }

            // Drawn for its shadow alone: the floor under it darkens, the cube itself does not show.
            var hidden = Primitives.CreateCube();
            hidden.Transform.SetParent(caster.Transform);
            hidden.Transform.Position = new Vector3(2.5f, 3, 0);
            hidden.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
            hidden.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = Color.Blue };

            var other = Primitives.CreateCube();
            other.Transform.Position = new Vector3(-2.5f, 3, 0);
            other.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = Color.Blue };

            // Later frames mark the stencil afresh without clearing it: the shadow must look the same there.
            world.Step(300);

            var picture = window.CaptureScreen();
            Color32 At(Vector3 point)
            {
                var screen = camera.WorldToScreenPoint(point);
                return picture.GetPixel((int)screen.X, (int)screen.Y).ToColor32();
            }

            free = At(new Vector3(1.5f, 0, 0));
            single = At(new Vector3(-0.7f, 0, 0));
            overlap = At(new Vector3(0, 0, 0));
            offCaster = At(new Vector3(-2.5f, 0, 0));
            shadowOnly = At(new Vector3(2.5f, 0, 0));
            hiddenCube = At(new Vector3(2.5f, 3.4f, -0.5f));
        });

        Assert.Equal(new Color32(204, 204, 204, 255), free);
        // Half the floor's light taken away, once.
        Assert.InRange(single.R, 100, 104);
        Assert.Equal(single, overlap);
        // A mesh outside every shadow object casts nothing.
        Assert.Equal(free, offCaster);
        Assert.Equal(single, shadowOnly);
        Assert.Equal(new Color32(48, 76, 120, 255), hiddenCube);
    }
}
