using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// What one camera draws in one pass: where (target and viewport), how it clears, the matrices, the light
/// and the meshes its culling mask lets through. Matrices act on row vectors: a world point p lands in
/// clip space at p × <see cref="View"/> × <see cref="Projection"/>, with x, y and z in −1..1 inside the view.
/// </summary>
public sealed class CameraPass
{
    private readonly List<MeshDraw> draws = [];
    private readonly List<ShadowDraw> shadows = [];

    /// <summary>The camera drawn.</summary>
    public Camera Camera { get; internal set; } = null!;

    /// <summary>The target drawn into; none draws on the screen.</summary>
    public RenderTexture? Target { get; internal set; }

    /// <summary>The camera's rectangle in pixels of the target or screen, origin bottom left.</summary>
    public Rect Viewport { get; internal set; }

    /// <summary>What is cleared inside the viewport before drawing.</summary>
    public CameraClearFlags ClearFlags { get; internal set; }

    /// <summary>The colour cleared to, for <see cref="CameraClearFlags.SolidColor"/> and <see cref="CameraClearFlags.Skybox"/>.</summary>
    public Color BackgroundColor { get; internal set; }

    /// <summary>Whether the colour is cleared (solid colour or sky box).</summary>
    public bool ClearsColor => ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;

    /// <summary>Whether the depth buffer is cleared (all but <see cref="CameraClearFlags.Nothing"/>).</summary>
    public bool ClearsDepth => ClearFlags != CameraClearFlags.Nothing;

    /// <summary>World to camera space.</summary>
    public Matrix4x4 View { get; internal set; }

    /// <summary>Camera to clip space.</summary>
    public Matrix4x4 Projection { get; internal set; }

    /// <summary>The light lit materials are shaded with.</summary>
    public SceneLighting Lighting { get; internal set; }

    /// <summary>The meshes drawn, in the order the renderers were found (depth-first through the scene).</summary>
    public IReadOnlyList<MeshDraw> Draws => draws;

    /// <summary>The planar shadows of drawn casters, drawn after <see cref="Draws"/>.</summary>
    public IReadOnlyList<ShadowDraw> Shadows => shadows;

    /// <summary>A copy whose draws and arrays are its own, for keeping after the frame.</summary>
    public CameraPass Snapshot()
    {
        var copy = new CameraPass
        {
            Camera = Camera,
            Target = Target,
            Viewport = Viewport,
            ClearFlags = ClearFlags,
            BackgroundColor = BackgroundColor,
            View = View,
            Projection = Projection,
            Lighting = Lighting,
        };
        var copies = new Dictionary<MeshDraw, MeshDraw>(ReferenceEqualityComparer.Instance);
        foreach (var draw in draws)
        {
            var drawCopy = draw.Snapshot();
            copies[draw] = drawCopy;
            copy.draws.Add(drawCopy);
        }

        foreach (var shadow in shadows)
        {
            copy.shadows.Add(new ShadowDraw { Caster = copies[shadow.Caster], LocalToShadow = shadow.LocalToShadow, Color = shadow.Color });
        }

        return copy;
    }

    internal void ClearDraws()
    {
        draws.Clear();
        shadows.Clear();
    }

    internal void AddShadow(ShadowDraw shadow) => shadows.Add(shadow);

    internal void AddDraw(MeshDraw draw) => draws.Add(draw);
}
