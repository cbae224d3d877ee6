using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;

namespace PetHost.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a pointer: enabled raycast targets on active objects whose rectangle
/// holds the point and that every raycast filter on their object and its ancestors (up to the canvas) accepts.
/// Invisible graphics are hit like any other. Graphics under a nested canvas with its own raycaster are left
/// to that one.
/// </summary>
[RequiresRectTransform]
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly ScratchLists<Graphic> candidateLists = new();
    private readonly ScratchLists<ICanvasRaycastFilter> filterLists = new();

    /// <summary>The canvas on the same object, or none.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    internal override bool BlocksSceneInput => true;

    /// <inheritdoc/>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        if (Canvas is not { IsActiveAndEnabled: true } canvas)
        {
            return;
        }

        var point = eventData.Position;
        // A rented list: a filter or handler may raycast again while this one runs.
        var candidates = candidateLists.Rent();
        try
        {
            Canvas.Collect(SceneObject, candidates, this);
            var sortingOrder = canvas.RootCanvas.SortingOrder;
            for (var depth = 0; depth < candidates.Count; depth++)
            {
                var graphic = candidates[depth];
                if (graphic.RaycastTarget && graphic.Raycast(point, EventCamera) && FiltersAccept(graphic, point))
                {
                    results.Add(new RaycastResult
                    {
                        SceneObject = graphic.SceneObject,
                        Module = this,
                        SortingOrder = sortingOrder,
                        Depth = depth,
                        ScreenPosition = point,
                    });
                }
            }
        }
        finally
        {
            candidateLists.Return(candidates);
        }
    }

    /// <summary>Asks every filter from the graphic's object up to this canvas; any refusal lets the point through.</summary>
    private bool FiltersAccept(Graphic graphic, Vector2 point)
    {
        var filters = filterLists.Rent();
        try
        {
            return FiltersAccept(graphic, point, filters);
        }
        finally
        {
            filterLists.Return(filters);
        }
    }

    private bool FiltersAccept(Graphic graphic, Vector2 point, List<ICanvasRaycastFilter> filters)
    {
        for (Transform? node = graphic.Transform; node is not null; node = node.Parent)
        {
            filters.Clear();
            var components = node.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ICanvasRaycastFilter filter && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
                {
                    filters.Add(filter);
                }
            }

            foreach (var filter in filters)
            {
                if (!Accepts(filter, point))
                {
                    return false;
                }
            }

            if (ReferenceEquals(node, Transform))
            {
                break;
            }
        }

        return true;
    }

    /// <summary>Asks one filter; one that throws is logged and does not block the point.</summary>
    private bool Accepts(ICanvasRaycastFilter filter, Vector2 point)
    {
        try
        {
            return filter.IsRaycastLocationValid(point, EventCamera);
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
            return true;
        }
    }
}
