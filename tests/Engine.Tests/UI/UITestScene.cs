/*
 * Builds a world around a recording renderer and injected input, sizes its UI system and adds a
 * first canvas, so a test can step the world and read back the draw commands. Disposing the scene
 * disposes the world.
 */
using System.Numerics;
using PetHost.Engine.Input;
using PetHost.Engine.Rendering;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

/// <summary>A headless world with a recording renderer, injected input and one 1920 x 1080 reference canvas.</summary>
public sealed class UITestScene : IDisposable
{
    public UITestScene(float screenWidth = 1920f, float screenHeight = 1080f)
    {
        // Property initialisers run before this body, so the world receives the same Renderer and
        // Input instances that tests read.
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

    public void Dispose() => World.Dispose();
}
