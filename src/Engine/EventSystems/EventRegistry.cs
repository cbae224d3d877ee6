using System.Numerics;
using System.Runtime.CompilerServices;
using PetHost.Engine.Core;
using PetHost.Engine.Input;

namespace PetHost.Engine.EventSystems;

/// <summary>
/// What a world's event handling shares: the enabled raycasters, the enabled event systems, the input they read
/// and the steps that must run before a raycast. The UI lays its canvases out in such a step, so the event system
/// and scene input ask this registry instead of calling up into the UI.
/// </summary>
internal sealed class EventRegistry
{
    private static readonly ConditionalWeakTable<World, EventRegistry> Registries = [];

    private readonly List<BaseRaycaster> raycasters = [];
    private readonly List<EventSystem> eventSystems = [];

    private EventRegistry(World world) => Input = world.Input.State;

    /// <summary>Runs before raycasts read rectangles (the UI's layout pass).</summary>
    public event Action? Raycasting;

    /// <summary>
    /// Whether something drawn above every raycaster (the immediate-mode overlay) holds the pointer at a screen
    /// position, so no raycaster may see it there; none means nothing does.
    /// </summary>
    public Func<Vector2, bool>? PointerTaken { get; set; }

    /// <summary>The input the event systems and UI controls read; a host with another input source sets it.</summary>
    public InputState? Input { get; set; }

    /// <summary>The enabled raycasters, in the order they were enabled.</summary>
    public IReadOnlyList<BaseRaycaster> Raycasters => raycasters;

    /// <summary>The event system that processes this world's input, if one is enabled.</summary>
    public EventSystem? Current => eventSystems.Count > 0 ? eventSystems[^1] : null;

    /// <summary>The registry of a world, made on first use.</summary>
    public static EventRegistry For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Registries.GetValue(world, static w => new EventRegistry(w));
    }

    /// <summary>Whether <see cref="PointerTaken"/> holds the pointer at the screen position.</summary>
    public bool IsPointerTaken(Vector2 screenPosition) => PointerTaken?.Invoke(screenPosition) == true;

    /// <summary>Brings what raycasts read up to date.</summary>
    public void PrepareRaycast() => Raycasting?.Invoke();

    /// <summary>
    /// Whether a raycaster that keeps presses from the scene (<see cref="BaseRaycaster.BlocksSceneInput"/>: the
    /// UI's) has a hit under the screen point, so scene input can leave such presses alone.
    /// </summary>
    public bool IsOverBlockingTarget(Vector2 screenPosition)
    {
        if (raycasters.Count == 0)
        {
            return false;
        }

        PrepareRaycast();
        var data = new PointerEventData(Current) { Position = screenPosition };
        var results = new List<RaycastResult>();
        foreach (var raycaster in raycasters.ToArray())
        {
            if (raycaster.BlocksSceneInput && raycaster.IsActiveAndEnabled)
            {
                raycaster.Raycast(data, results);
                if (results.Count > 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>An event system was enabled: it becomes the current one.</summary>
    public void AddEventSystem(EventSystem eventSystem)
    {
        eventSystems.Remove(eventSystem);
        eventSystems.Add(eventSystem);
    }

    /// <summary>An event system was disabled: the one enabled before it (if still enabled) takes over.</summary>
    public void RemoveEventSystem(EventSystem eventSystem) => eventSystems.Remove(eventSystem);

    public void AddRaycaster(BaseRaycaster raycaster)
    {
        if (!raycasters.Contains(raycaster))
        {
            raycasters.Add(raycaster);
        }
    }

    public void RemoveRaycaster(BaseRaycaster raycaster) => raycasters.Remove(raycaster);
}
