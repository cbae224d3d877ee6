/*
 * Lists the engine types meant for scripts and hands them to the facade under one namespace name.
 * AddTo only passes the list on; LuaManager.BindLuaInterface has the facade bind its script types
 * into the Lua state. Call AddTo before that, so that the types are there when the binding runs.
 * The list is built once for the process and holds nothing that belongs to a particular runtime.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Physics;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Serialization;
using PetHost.Engine.Storage;
using PetHost.Engine.Text;
using PetHost.Engine.Tweening;
using PetHost.Engine.UI;

namespace PetHost.Framework.Lua;

/// <summary>
/// The engine types scripts reach, all under the one namespace table <c>Engine</c> (<c>Engine.SceneObject</c>,
/// <c>Engine.Vector3</c>, <c>Engine.Time</c>): objects, nodes, components, vectors, colours, time, input, the
/// key-value store, tweens, assets, UI components and the event system, cameras, meshes and renderers, physics
/// queries and audio sources.
/// </summary>
public static class EngineScriptTypes
{
    /// <summary>
    /// Scripts spell this name in their paths to these types, so changing it breaks those scripts.
    /// </summary>
    public const string Namespace = "Engine";

    /// <summary>
    /// AddTo passes on exactly these types; no assembly is scanned here, so a new engine type needs
    /// its own entry. PlanarShadow and SceneLight carry their full names because the using
    /// directives bring in PetHost.Engine.Rendering.Meshes but not PetHost.Engine.Rendering itself.
    /// </summary>
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(EngineObject), typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(Transform),
        typeof(RectTransform), typeof(Space),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32),
        typeof(Rect), typeof(Ray), typeof(MathX),
        typeof(Time), typeof(InputState), typeof(KeyCode), typeof(Touch), typeof(TouchPhase),
        typeof(Prefs),
        typeof(Tween), typeof(Sequence), typeof(Tweens), typeof(TransformTweens), typeof(TweenSettings), typeof(Ease),
        typeof(LoopType),
        typeof(Asset), typeof(TextAsset), typeof(Texture2D), typeof(TextureFormat), typeof(Sprite), typeof(AudioClip),
        typeof(Material), typeof(Shader),
        typeof(ObjectTemplate),
        typeof(Canvas), typeof(CanvasScaler), typeof(Graphic), typeof(Image), typeof(RawImage), typeof(Text),
        typeof(TextAlignment), typeof(Selectable), typeof(Button), typeof(Toggle), typeof(Slider), typeof(ScrollRect),
        typeof(InputField), typeof(UIEvent), typeof(RenderMode), typeof(PointerInput), typeof(KeyInput),
        typeof(EventSystem), typeof(EventTrigger), typeof(EventTriggerType), typeof(BaseEventData), typeof(PointerEventData),
        typeof(ErrorOverlay),
        typeof(Camera), typeof(RenderTexture), typeof(DepthTextureMode),
        typeof(CameraClearFlags), typeof(Animator), typeof(AnimationClip), typeof(AnimatorController), typeof(AnimatorStateInfo), typeof(AnimatorCullingMode),
        typeof(Mesh), typeof(Renderer), typeof(MeshFilter), typeof(MeshRenderer), typeof(SkinnedMeshRenderer),
        typeof(CombineInstance), typeof(Primitives), typeof(PetHost.Engine.Rendering.PlanarShadow), typeof(PetHost.Engine.Rendering.SceneLight),
        typeof(Collider), typeof(BoxCollider), typeof(SphereCollider), typeof(MeshCollider), typeof(Rigidbody),
        typeof(RigidbodyConstraints), typeof(RaycastHit), typeof(ColliderClickRaycaster), typeof(PetHost.Engine.Physics.Physics),
        typeof(AudioSource), typeof(AudioRolloffMode), typeof(FFTWindow),
    ];

    /// <summary>Adds the engine types to what the facade's Lua manager binds (once each).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        // One namespace goes with the whole list, so a type meant for another table needs a
        // separate AddScriptTypes call.
        facade.AddScriptTypes(Types, Namespace);
    }
}
