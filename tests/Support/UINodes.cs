using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Tests.Support;

public static class UINodes
{
    /// <summary>A node of size (w, h) at (x, y) from its parent's bottom-left corner, anchored and pivoted there.</summary>
    public static SceneObject Node(Component parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = obj.RectTransform!;
        rect.SetParent(parent.Transform, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return obj;
    }
}
