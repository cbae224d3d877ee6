using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Rendering;

/// <summary>
/// Which renderers some camera drew since the last check, against those it drew before, so their objects
/// hear when they become visible or invisible to every camera.
/// </summary>
internal sealed class VisibilityTracker
{
    private HashSet<Renderer> seen = new(ReferenceEqualityComparer.Instance);
    private HashSet<Renderer> visible = new(ReferenceEqualityComparer.Instance);

    public void Saw(Renderer renderer) => seen.Add(renderer);

    /// <summary>Tells the objects whose renderers came into or went out of every camera's view, then starts a new round.</summary>
    public void Report()
    {
        foreach (var renderer in visible)
        {
            if (!seen.Contains(renderer) && EngineObject.Alive(renderer))
            {
                renderer.SceneObject.NotifyVisibility(false);
            }
        }

        foreach (var renderer in seen)
        {
            if (!visible.Contains(renderer))
            {
                renderer.SceneObject.NotifyVisibility(true);
            }
        }

        (visible, seen) = (seen, visible);
        seen.Clear();
    }
}
