using System.Numerics;
using BenchmarkDotNet.Attributes;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;

namespace PetHost.Bench.UI;

/// <summary>
/// A steady frame of the HUD (nothing changing, the pointer resting over it): the top bar with its rolled
/// coin counter, three stat bars, the idle notice banner, the coin flights' manager, a menu of buttons and the
/// guide's idle typewriter dialog with wrapped text, through layout, the event system and the draw list.
/// The peer is the same canvas of plain images and labels without the HUD's components. Both should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudFrameBenchmarks
{
    private World world = null!;
    private IDisposable current = null!;

    // One world a benchmark, current for the whole run: switching the current world costs an allocation.
    [GlobalSetup(Target = nameof(PlainCanvasFrame))]
    public void SetupPlain() => Setup(withComponents: false);

    [GlobalSetup(Target = nameof(HudFrame))]
    public void SetupHud() => Setup(withComponents: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        current.Dispose();
        world.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool PlainCanvasFrame() => world.Step();

    [Benchmark]
    public bool HudFrame() => world.Step();

    private void Setup(bool withComponents)
    {
        world = Build(withComponents);
        current = world.MakeCurrent();
    }

    private static World Build(bool withComponents)
    {
        var input = new InjectedInputSource();
        var world = new World(new ManualClock(0.02), new RecordingRenderer { ScreenSize = (1920, 1080) }, input);
        using var building = world.MakeCurrent();
        UISystem.For(world).ScreenSize = new Vector2(1920, 1080);
        var canvasObject = world.CreateObject("Canvas", rectTransform: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        world.CreateObject("EventSystem").AddComponent<EventSystem>();

        var bar = Node(canvas, "TopBar", 20, 940, 1880, 124).AddComponent<Image>().SceneObject;
        var coins = Node(bar, "Coins", 120, 20, 220, 90).AddComponent<Text>();
        coins.FontSize = 52;
        coins.Content = "20";
        for (var i = 0; i < 3; i++)
        {
            var stat = Node(bar, "Stat", 380 + (i * 400), 40, 190, 30).AddComponent<Image>().SceneObject;
            Node(stat, "Fill", 0, 0, 150, 30).AddComponent<Image>();
            Node(stat, "Label", -110, 0, 110, 30).AddComponent<Text>().Content = "心情";
        }

        var banner = Node(canvas, "Notice", 60, 870, 1800, 64);
        banner.AddComponent<Image>();
        var message = Node(banner, "Msg", 900, 0, 100, 60).AddComponent<Text>();
        for (var i = 0; i < 3; i++)
        {
            var button = Node(canvas, "Button", 560 + (i * 270), 30, 250, 104);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            Node(button, "Label", 0, 0, 250, 104).AddComponent<Text>().Content = "房间";
        }

        var dialog = Node(canvas, "Dialog", 310, 620, 1300, 260);
        dialog.AddComponent<Image>();
        var line = Node(dialog, "Text", 220, 40, 1030, 180).AddComponent<Text>();
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        line.FontSize = 44;
        line.Content = "这三条是我的心情、饱腹和清洁。They drop slowly over time, so come and see me often.";

        if (withComponents)
        {
            var roll = bar.AddComponent<TextRollAnimal>();
            roll.currentScoreText = coins;
            roll.newScore = 30;
            roll.RollAnim();
            var notice = banner.AddComponent<NoticeController>();
            notice.m_TxtMsg = message;
            banner.AddComponent<RectMask>();
            canvasObject.AddComponent<CoinsAnimationManager>();
            var writer = line.SceneObject.AddComponent<TypeTextWriter>();
            writer.StartEffect(line.Content);
            writer.OnFinish();
            Node(bar, "CoinsTrigger", 40, 20, 300, 90).AddComponent<UIEventTrigger>();
        }
        else
        {
            banner.SetActive(false);
        }

        // The pointer rests over the menu; frames run until the roll and the banner's first start are over.
        input.Next.MousePosition = new Vector2(700, 80);
        for (var i = 0; i < 100; i++)
        {
            world.Step();
        }

        if (withComponents)
        {
            banner.SetActive(false);
            world.Step();
        }

        return world;
    }

    private static SceneObject Node(Component parent, string name, float x, float y, float w, float h) =>
        UINodes.Node(parent, name, x, y, w, h);

    private static SceneObject Node(SceneObject parent, string name, float x, float y, float w, float h) =>
        UINodes.Node(parent.Transform, name, x, y, w, h);
}
