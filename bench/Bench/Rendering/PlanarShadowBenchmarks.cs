using System.Numerics;
using BenchmarkDotNet.Attributes;
using LuaFramework;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Raylib;
using PetHost.Engine.Rendering;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;
using Raylib_cs;

namespace PetHost.Bench.Rendering;

/// <summary>
/// One windowed frame of the 5,000-triangle tube's planar shadow alone (the tube set to cast shadows only),
/// flattened by the shadow matrix of a slanting sun onto the floor: the engine's frame (pass, flattening,
/// stencil, blend) against the same triangles flattened by the same matrix and drawn translucent through raw
/// rlgl calls. Hidden window; needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlanarShadowBenchmarks
{
    private static readonly Vector3 Sun = new(0.3f, -1f, 0.2f);

    private RaylibWindow window = null!;
    private World world = null!;
    private Vector3[] vertices = [];
    private Vector3[] flattened = [];
    private int[] triangles = [];
    private Matrix4x4 localToShadow;
    private Matrix4x4 viewProjection;

    [GlobalSetup]
    public void Setup()
    {
        window = new RaylibWindow(new RaylibWindowOptions { Hidden = true });
        world = new World(new ManualClock(0.02), window, window);
        world.Clock.TargetFrameRate = -1;
        SkinnedTube.Settle(world, () =>
        {
            SkinnedTube.AddStatic();
            var tube = world.RootObjects.First(o => o.GetComponent<MeshRenderer>() is not null);
            tube.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
            tube.AddComponent<PlanarShadow>().ShadowMatrix = ShadowRenderer.UpdateShadowMatrix(Vector3.UnitY, 0f, Sun, 0f);
        });

        var caster = world.RootObjects.First(o => o.GetComponent<PlanarShadow>() is not null);
        var mesh = caster.GetComponent<MeshFilter>()!.Mesh!;
        vertices = mesh.Vertices;
        flattened = new Vector3[vertices.Length];
        triangles = mesh.Triangles;
        localToShadow = caster.Transform.LocalToWorldMatrix * caster.GetComponent<PlanarShadow>()!.ShadowMatrix;
        using (world.MakeCurrent())
        {
            var camera = Camera.Main;
            viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawRlglShadowFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(26, 38, 51, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Each vertex flattened once a frame, as the engine does, then drawn by index.
        for (var v = 0; v < vertices.Length; v++)
        {
            var p = Vector4.Transform(new Vector4(vertices[v], 1f), localToShadow);
            flattened[v] = new Vector3(p.X, p.Y, p.Z) / p.W;
        }

        for (var start = 0; start < triangles.Length; start += 2400)
        {
            var end = Math.Min(start + 2400, triangles.Length);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(0, 0, 0, 102);
            for (var i = start; i < end; i++)
            {
                var p = flattened[triangles[i]];
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }

            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib_cs.Raylib.EndDrawing();
    }

    [Benchmark]
    public bool EnginePlanarShadowFrame() => world.Step();
}
