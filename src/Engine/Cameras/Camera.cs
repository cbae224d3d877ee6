using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Cameras;

/// <summary>
/// A view into the world: perspective or orthographic, drawn into a normalised rectangle of the screen or
/// of a target texture. The camera looks along its transform's forward (+z, left-handed, y up).
/// </summary>
/// <remarks>
/// Screen points are pixels of the whole screen (or target), origin bottom left, y up. Viewport points are
/// normalised inside this camera's own rectangle: (0, 0) bottom left, (1, 1) top right. The z of a screen
/// or viewport point is the distance along the camera's forward, in world units.
/// </remarks>
public sealed class Camera : Behaviour
{
    private const int FallbackScreenWidth = 1280;
    private const int FallbackScreenHeight = 720;

    // Settings are stored fields so instantiated copies, templates and scenes keep them.
    [PersistentField]
    private float fieldOfView = 60f;
    [PersistentField]
    private bool orthographic;
    [PersistentField]
    private float orthographicSize = 5f;
    [PersistentField]
    private float nearClipPlane = 0.3f;
    [PersistentField]
    private float farClipPlane = 1000f;
    [PersistentField]
    private Rect rect = new(0f, 0f, 1f, 1f);
    [PersistentField]
    private Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    [PersistentField]
    private float depth;
    [PersistentField]
    private int cullingMask = -1;
    [PersistentField]
    private RenderTexture? targetTexture;
    [PersistentField]
    private DepthTextureMode depthTextureMode;
    [PersistentField]
    private CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>The main camera of the current world.</summary>
    /// <exception cref="MissingMainCameraException">No enabled camera is on an active object tagged "MainCamera".</exception>
    public static Camera Main => FindMain(World.Require()) ?? throw new MissingMainCameraException();

    /// <summary>The main camera of the current world, or null when there is none.</summary>
    public static Camera? MainOrNull => FindMain(World.Require());

    /// <summary>The enabled cameras on active objects of the current world, lowest depth first.</summary>
    public static Camera[] AllCameras => GetAllCameras(World.Require());

    /// <summary>Vertical field of view in degrees, for perspective projection; between 0 and 180 exclusive.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies between 0 and 180 degrees.");
            }

            fieldOfView = value;
        }
    }

    /// <summary>Whether the projection is orthographic rather than perspective.</summary>
    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the view height in world units, for orthographic projection; positive.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An orthographic size must be positive.");
            }

            orthographicSize = value;
        }
    }

    /// <summary>Distance of the near clip plane along forward. Rays through screen points start on it.</summary>
    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = RequireFinite(value);
    }

    /// <summary>Distance of the far clip plane along forward.</summary>
    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = RequireFinite(value);
    }

    /// <summary>
    /// The part of the screen (or target) this camera draws into, normalised: (0, 0, 1, 1) is all of it.
    /// Parts outside 0..1 are cut off.
    /// </summary>
    public Rect Rect
    {
        get => rect;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A viewport rectangle must be finite.");
            }

            rect = value;
        }
    }

    /// <summary>The colour the camera clears its rectangle to before drawing.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>What the camera clears before drawing: colour and depth, depth only, or nothing.</summary>
    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = Enum.IsDefined(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown clear flags.");
    }

    /// <summary>Draw order among cameras: lower depths draw first, so higher ones end up on top.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>Bit mask of the layers this camera draws (bit n for layer n); all layers by default.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>The off-screen target to render into; null renders to the screen.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set => targetTexture = value;
    }

    /// <summary>Extra textures the camera produces, such as a depth texture of what it draws.</summary>
    public DepthTextureMode DepthTextureMode
    {
        get => depthTextureMode;
        set => depthTextureMode = value;
    }

    /// <summary>
    /// The device whose screen this camera covers when it has no target. Null reads the run's profile, or a
    /// 1280 × 720 screen when the run set none (headless tools).
    /// </summary>
    public DeviceProfile? Device { get; set; }

    /// <summary>Width and height of what the camera draws into: the target texture, or else (none or destroyed) the screen.</summary>
    public Vector2 TargetSize
    {
        get
        {
            // A destroyed target is drawn as none, so the camera then covers the screen.
            if (EngineObject.Alive(targetTexture))
            {
                return new Vector2(targetTexture.Width, targetTexture.Height);
            }

            var device = Device ?? DeviceProfile.CurrentOrNull;
            return device is null
                ? new Vector2(FallbackScreenWidth, FallbackScreenHeight)
                : new Vector2(device.ScreenWidth, device.ScreenHeight);
        }
    }

    /// <summary>This camera's rectangle in pixels of the screen (or target), cut to its bounds.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            var xMin = MathX.Clamp01(rect.XMin);
            var yMin = MathX.Clamp01(rect.YMin);
            var xMax = MathX.Clamp01(rect.XMax);
            var yMax = MathX.Clamp01(rect.YMax);
            return Rect.MinMaxRect(xMin * size.X, yMin * size.Y, MathF.Max(xMin, xMax) * size.X, MathF.Max(yMin, yMax) * size.Y);
        }
    }

    /// <summary>Width over height of <see cref="PixelRect"/>; 1 for an empty rectangle.</summary>
    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Width > 0f && pixels.Height > 0f ? pixels.Width / pixels.Height : 1f;
        }
    }

    /// <summary>World to camera space: the camera at the origin looking along +z, y up, with no scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(cameraToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (row vectors), with x, y and z in −1..1 inside the view volume.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = nearClipPlane;
            var far = farClipPlane;
            var depthRange = far - near;
            if (orthographic)
            {
                return new Matrix4x4(
                    1f / (orthographicSize * Aspect), 0f, 0f, 0f,
                    0f, 1f / orthographicSize, 0f, 0f,
                    0f, 0f, 2f / depthRange, 0f,
                    0f, 0f, -(far + near) / depthRange, 1f);
            }

            var yScale = 1f / HalfHeightAtUnitDistance;
            return new Matrix4x4(
                yScale / Aspect, 0f, 0f, 0f,
                0f, yScale, 0f, 0f,
                0f, 0f, (far + near) / depthRange, 1f,
                0f, 0f, -2f * far * near / depthRange, 0f);
        }
    }

    private float HalfHeightAtUnitDistance => MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>The main camera of the world: the first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? FindMain(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var tagged in world.FindAllWithTag(Tags.MainCamera))
        {
            foreach (var camera in tagged.GetComponents<Camera>())
            {
                if (camera.Enabled)
                {
                    return camera;
                }
            }
        }

        return null;
    }

    /// <summary>The enabled cameras on active objects of the world, lowest depth first (ties in hierarchy order).</summary>
    public static Camera[] GetAllCameras(World world)
    {
        var cameras = new List<Camera>();
        GetAllCameras(world, cameras);
        return [.. cameras];
    }

    /// <summary>
    /// Fills results (cleared first) with <see cref="GetAllCameras(World)"/>'s cameras in its order; once the
    /// list has grown this allocates nothing, so the frame loop can call it every frame.
    /// </summary>
    internal static void GetAllCameras(World world, List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(world);
        results.Clear();
        // By index: enumerating the read-only list would allocate.
        var roots = world.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(false, results);
        }

        results.RemoveAll(static camera => !camera.Enabled);
        // An insertion sort is stable, keeping hierarchy order among equal depths, and sorts in place.
        for (var i = 1; i < results.Count; i++)
        {
            var camera = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Depth.CompareTo(camera.Depth) > 0)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = camera;
        }
    }

    /// <summary>The viewport point of a world point; z is its distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = Vector3.Transform(position, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1f), ProjectionMatrix);
        return new Vector3(((clip.X / clip.W) + 1f) * 0.5f, ((clip.Y / clip.W) + 1f) * 0.5f, local.Z);
    }

    /// <summary>The screen point (pixels) of a world point; z is its distance along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at a viewport point, z world units along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var ndcX = (position.X * 2f) - 1f;
        var ndcY = (position.Y * 2f) - 1f;
        var halfHeight = Orthographic ? orthographicSize : HalfHeightAtUnitDistance * position.Z;
        var local = new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, position.Z);
        return Vector3.Transform(local, Transform.Rotation) + Transform.Position;
    }

    /// <summary>The world point at a screen point (pixels), z world units along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>A screen point (pixels) as a viewport point of this camera; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width > 0f ? (position.X - pixels.X) / pixels.Width : 0f,
            pixels.Height > 0f ? (position.Y - pixels.Y) / pixels.Height : 0f,
            position.Z);
    }

    /// <summary>A viewport point of this camera as a screen point (pixels); z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + (position.X * pixels.Width), pixels.Y + (position.Y * pixels.Height), position.Z);
    }

    /// <summary>
    /// The ray from the near clip plane through a viewport point (z is ignored): away from the camera's
    /// position for perspective, along forward for orthographic.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        if (Orthographic)
        {
            return new Ray(origin, Transform.Forward);
        }

        var farPoint = ViewportToWorldPoint(new Vector3(position.X, position.Y, 1f));
        return new Ray(origin, farPoint - Transform.Position);
    }

    /// <summary>The ray from the near clip plane through a screen point (pixels; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>
    /// Draws what this camera sees now into its <see cref="TargetTexture"/> (or the screen), whether or not
    /// the camera is enabled, as the frame loop does for every enabled camera. A renderer that draws no
    /// scene (headless runs) draws nothing.
    /// </summary>
    public void Render()
    {
        if (SceneObject.World.Renderer is ISceneRenderer renderer)
        {
            renderer.RenderCamera(this);
        }
    }

    /// <summary>A copy covers the same device screen as its original.</summary>
    protected internal override void OnCopied(Component source, ObjectRemap remap)
    {
        Device = ((Camera)source).Device;
    }

    private static float RequireFinite(float value) => float.IsFinite(value)
        ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip plane distance must be finite.");
}
