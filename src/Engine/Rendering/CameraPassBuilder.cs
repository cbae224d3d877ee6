using System.Numerics;
using System.Runtime.CompilerServices;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Rendering;

/// <summary>
/// Gathers what a camera draws into a <see cref="CameraPass"/>: the enabled renderers on active objects whose
/// layer is in the camera's culling mask and whose bounds reach into its view, static meshes as they are
/// stored and skinned meshes skinned on the CPU. The pass, its draws and the skinning buffers are reused from
/// pass to pass, so building a pass every frame allocates nothing once the scene has settled; a pass is valid
/// until the next <see cref="Build"/>. A backend calls <see cref="ReportVisibility"/> once a frame, after its
/// cameras, so objects hear when their renderers come into or go out of every camera's view.
/// </summary>
public sealed class CameraPassBuilder
{
    private readonly CameraPass pass = new();
    private readonly List<MeshDraw> pool = [];
    private readonly List<Renderer> found = [];
    private readonly List<PlanarShadow> shadowCasters = [];
    private readonly List<ShadowDraw> shadowPool = [];
    private readonly List<SceneLight> lights = [];
    private readonly List<Camera> cameras = [];
    private readonly ConditionalWeakTable<SkinnedMeshRenderer, SkinBuffers> skins = [];
    private readonly ConditionalWeakTable<Renderer, object> reportedFaults = [];
    private readonly VisibilityTracker visibility = new();
    private Matrix4x4 viewProjection;

    /// <summary>The light lit materials are shaded with when the world has no enabled <see cref="SceneLight"/>.</summary>
    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>
    /// The enabled cameras on active objects of the world, lowest depth first (ties in hierarchy order), as
    /// the frame draws them. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<Camera> CamerasInOrder(World world)
    {
        Camera.GetAllCameras(world, cameras);
        return cameras;
    }

    /// <summary>The pass of one camera now.</summary>
    public CameraPass Build(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        pass.Camera = camera;
        pass.Target = EngineObject.Alive(camera.TargetTexture) ? camera.TargetTexture : null;
        pass.Viewport = camera.PixelRect;
        pass.ClearFlags = camera.ClearFlags;
        pass.BackgroundColor = camera.BackgroundColor;
        pass.View = camera.WorldToCameraMatrix;
        pass.Projection = camera.ProjectionMatrix;
        var roots = camera.SceneObject.World.RootObjects;
        pass.Lighting = SceneLightOf(roots) ?? Lighting;
        viewProjection = pass.View * pass.Projection;

        pass.ClearDraws();
        found.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(false, found);
        }

        var mask = camera.CullingMask;
        foreach (var renderer in found)
        {
            if (renderer.Enabled && (mask & (1 << renderer.SceneObject.Layer)) != 0)
            {
                AddDraw(renderer);
            }
        }

        AddShadows(roots);
        return pass;
    }

    /// <summary>
    /// Sends the became-visible and became-invisible callbacks for the renderers that some pass since the last
    /// call drew and no pass before it did, and the other way round.
    /// </summary>
    public void ReportVisibility() => visibility.Report();

    private void AddDraw(Renderer renderer)
    {
        var drawn = pass.Draws.Count;
        var draw = drawn < pool.Count ? pool[drawn] : NewPooled();
        switch (renderer)
        {
            case SkinnedMeshRenderer skinned when skinned.LiveMesh is { } mesh:
                if (!TrySkin(skinned, mesh, draw))
                {
                    return;
                }

                Fill(draw, renderer, mesh);
                break;
            case MeshRenderer when renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh is { IsAlive: true } mesh:
                draw.Positions = mesh.VertexData;
                draw.Normals = mesh.NormalData;
                Fill(draw, renderer, mesh);
                break;
            default:
                return;
        }

        if (InView(draw.Positions.Span, draw.LocalToWorld * viewProjection))
        {
            pass.AddDraw(draw);
            visibility.Saw(renderer);
        }
    }

    /// <summary>The lighting of the first enabled scene light, if there is one.</summary>
    private SceneLighting? SceneLightOf(IReadOnlyList<SceneObject> roots)
    {
        lights.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(false, lights);
        }

        foreach (var light in lights)
        {
            if (light.Enabled)
            {
                return light.Lighting;
            }
        }

        return null;
    }

    /// <summary>Adds a shadow for every drawn caster below an enabled <see cref="PlanarShadow"/>.</summary>
    private void AddShadows(IReadOnlyList<SceneObject> roots)
    {
        shadowCasters.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(false, shadowCasters);
        }

        var draws = pass.Draws;
        foreach (var shadow in shadowCasters)
        {
            if (!shadow.Enabled)
            {
                continue;
            }

            var owner = shadow.Transform;
            for (var i = 0; i < draws.Count; i++)
            {
                var draw = draws[i];
                if (draw.Renderer.ShadowCastingMode != ShadowCastingMode.Off && draw.Renderer.Transform.IsChildOf(owner))
                {
                    var used = pass.Shadows.Count;
                    var shadowDraw = used < shadowPool.Count ? shadowPool[used] : NewPooledShadow();
                    shadowDraw.Caster = draw;
                    shadowDraw.LocalToShadow = draw.LocalToWorld * shadow.ShadowMatrix;
                    shadowDraw.Color = shadow.Color;
                    pass.AddShadow(shadowDraw);
                }
            }
        }
    }

    private ShadowDraw NewPooledShadow()
    {
        var draw = new ShadowDraw();
        shadowPool.Add(draw);
        return draw;
    }

    /// <summary>Whether the box around the vertices reaches into the view volume of the clip-space matrix.</summary>
    private static bool InView(ReadOnlySpan<Vector3> positions, Matrix4x4 toClip)
    {
        if (positions.IsEmpty)
        {
            return false;
        }

        var min = positions[0];
        var max = positions[0];
        for (var i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        // Outside only when all eight corners lie beyond the same plane of the clip volume.
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(point, 1f), toClip);
            left += clip.X < -clip.W ? 1 : 0;
            right += clip.X > clip.W ? 1 : 0;
            below += clip.Y < -clip.W ? 1 : 0;
            above += clip.Y > clip.W ? 1 : 0;
            near += clip.Z < -clip.W ? 1 : 0;
            far += clip.Z > clip.W ? 1 : 0;
        }

        return left < 8 && right < 8 && below < 8 && above < 8 && near < 8 && far < 8;
    }

    private MeshDraw NewPooled()
    {
        var draw = new MeshDraw();
        pool.Add(draw);
        return draw;
    }

    private bool TrySkin(SkinnedMeshRenderer renderer, Mesh mesh, MeshDraw draw)
    {
        var buffers = skins.GetValue(renderer, static _ => new SkinBuffers());
        try
        {
            renderer.SkinInto(mesh, buffers);
        }
        catch (InvalidOperationException e)
        {
            // A broken skeleton would fail every frame; say so once and leave the mesh out.
            if (!reportedFaults.TryGetValue(renderer, out _))
            {
                reportedFaults.Add(renderer, e);
                EngineLog.LogError($"Not drawing the skinned mesh on '{renderer.Name}': {e.Message}");
            }

            return false;
        }

        draw.Positions = buffers.Positions;
        draw.Normals = buffers.Normals;
        return true;
    }

    private static void Fill(MeshDraw draw, Renderer renderer, Mesh mesh)
    {
        draw.Renderer = renderer;
        draw.LocalToWorld = renderer.Transform.LocalToWorldMatrix;
        draw.Uv = mesh.UvData(0);
        draw.Colors = mesh.ColorData;
        draw.ClearSubMeshes();
        var materials = renderer.SharedMaterialData;
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            // Sub-meshes past the last material take the last one, as a single material covers a whole mesh.
            var material = materials.Length == 0 ? null : materials[Math.Min(i, materials.Length - 1)];
            draw.AddSubMesh(new SubMeshDraw(mesh.IndexData(i), mesh.GetTopology(i), EngineObject.Alive(material) ? material : null));
        }
    }
}
