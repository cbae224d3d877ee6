using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Rendering;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

/// <summary>A headless world with a recording renderer, injected input and one 1920 x 1080 reference canvas.</summary>
public sealed class UITestScene : IDisposable
{
    public UITestScene(float screenWidth = 1920f, float screenHeight = 1080f)
    {
        World = new TestWorld(renderer: Renderer, input: Input);
        UI = UISystem.For(World.World);
        UI.ScreenSize = new Vector2(screenWidth, screenHeight);
        Canvas = MakeCanvas("Canvas");
    }

    public RecordingRenderer Renderer { get; } = new();

    public InjectedInputSource Input { get; } = new();

    public TestWorld World { get; }

    public UISystem UI { get; }

    public Canvas Canvas { get; }

    public Canvas MakeCanvas(string name, int sortingOrder = 0)
    {
        var obj = World.World.CreateObject(name, rectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A child node of size (w, h) anchored and pivoted at the parent's bottom-left corner, at (x, y).</summary>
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

    public void Dispose() => World.Dispose();
}
