using System.Numerics;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.Rendering;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Resources.Bundle;
using PetHost.Host.Tests.Resources.Fixtures;

namespace PetHost.Host.Tests.Resources.Debug;

/// <summary>
/// A headless 1280 × 720 world with a recording renderer and injected input, and bundle records in the
/// pool for the overlay to list. The pool is process-wide, so tests that use it run in the console collection.
/// </summary>
internal sealed class OverlayWorld : IDisposable
{
    public const float ScreenHeight = 720;
    private readonly IDisposable current;

    public OverlayWorld()
    {
        ResourceStatics.Reset();
        World = new World(new ManualClock(0.02), Renderer, Input);
        UISystem.For(World).ScreenSize = new Vector2(1280, ScreenHeight);
        current = World.MakeCurrent();
    }

    public RecordingRenderer Renderer { get; } = new();

    public InjectedInputSource Input { get; } = new();

    public World World { get; }

    /// <summary>Texts drawn in the last frame, in draw order.</summary>
    public List<string> Texts => [.. Renderer.Frame.Commands.Where(c => c.Text is not null).Select(c => c.Text!)];

    /// <summary>Puts a record for a fixture bundle into the pool, loaded or not, with the given holds.</summary>
    public BundleData AddRecord(string bundleName, int holds, bool loaded = true)
    {
        var record = new BundleData
        {
            BundleName = bundleName,
            RefCount = holds,
            Bundle = loaded ? BundleCatalog.For(World).LoadFromFile(FixtureContent.Plain.ContentFile(bundleName)) : null,
        };
        BundlePool.AddBundleData(bundleName, record);
        return record;
    }

    /// <summary>A game button over the whole screen, as a panel under the overlay is; the count of its clicks.</summary>
    public Func<int> ButtonUnderTheOverlay()
    {
        World.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = World.CreateObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var panel = new SceneObject("Panel", typeof(RectTransform));
        var rect = panel.RectTransform!;
        rect.SetParent(canvas.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>();
        var clicks = 0;
        panel.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        return () => clicks;
    }

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Presses and releases the left button at a top-left pixel position, one frame each.</summary>
    public void Click(float x, float y)
    {
        Input.Next.MousePosition = new Vector2(x, ScreenHeight - y);
        Input.Next.MouseButtonsHeld[0] = true;
        World.Step();
        Input.Next.MouseButtonsHeld[0] = false;
        World.Step();
    }

    /// <summary>Holds a key for one frame, then lets it go.</summary>
    public void Tap(KeyCode key)
    {
        Input.Next.KeysHeld.Add(key);
        World.Step();
        Input.Next.KeysHeld.Remove(key);
        World.Step();
    }

    public void Dispose()
    {
        World.Dispose();
        current.Dispose();
        ResourceStatics.Reset();
    }
}
