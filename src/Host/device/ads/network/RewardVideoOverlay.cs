using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Text;
using PetHost.Engine.UI;

namespace PetHost.Host.Device.Ads;

/// <summary>
/// The full-window picture of a playing ad: a slideshow of the advertised product's frames with a moving highlight,
/// a countdown to the reward and, once the reward is earned, a close button. It sits above every canvas of the game
/// and catches every press, as a real ad's activity would.
/// </summary>
public sealed class RewardVideoOverlay : IDisposable
{
    /// <summary>Above any canvas the game draws.</summary>
    public const int SortingOrder = 32000;

    private const float SlideSeconds = 1.25f;

    private static readonly (Color Back, string Caption)[] Slides =
    [
        (new Color(0.93f, 0.52f, 0.26f), "鱼干脆脆 Fishy Crunch"),
        (new Color(0.44f, 0.66f, 0.86f), "猫咪最爱 Cats love it"),
        (new Color(0.49f, 0.70f, 0.42f), "新鲜美味 Fresh and tasty"),
        (new Color(0.88f, 0.38f, 0.35f), "立即试试 Try it today"),
    ];

    private readonly SimulatedAdNetwork network;
    private readonly SceneObject root;
    private readonly Image backdrop;
    private readonly Image highlight;
    private readonly Text caption;
    private readonly Text countdown;
    private readonly SceneObject closeButton;
    private float playedSeconds;

    private RewardVideoOverlay(World world, SimulatedAdNetwork network)
    {
        this.network = network;
        root = world.CreateObject("RewardVideoOverlay", rectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        SceneObject.KeepAcrossSceneLoads(root);

        backdrop = Node("Video", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        highlight = Node("Highlight", backdrop.SceneObject, new Vector2(0f, 0.35f), new Vector2(0f, 0.65f), Vector2.Zero, new Vector2(360, 0)).AddComponent<Image>();
        highlight.Color = new Color(1f, 1f, 1f, 0.25f);
        highlight.RaycastTarget = false;
        caption = Label("Caption", backdrop.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(1600, 240), 120);
        countdown = Label("Countdown", backdrop.SceneObject, new Vector2(0.5f, 0.9f), new Vector2(1200, 120), 56);

        var close = Node("Close", root, Vector2.One, Vector2.One, new Vector2(-100, -100), new Vector2(140, 140));
        close.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        close.AddComponent<Button>().OnClick.AddListener(network.PressClose);
        Label("Text", close, new Vector2(0.5f, 0.5f), new Vector2(140, 140), 80).Content = "×";
        closeButton = close;
        Refresh();
    }

    /// <summary>The caption of the frame on screen.</summary>
    public string Caption => caption.Content;

    /// <summary>The countdown line: seconds left, then that the reward is earned.</summary>
    public string Countdown => countdown.Content;

    /// <summary>Whether the close button is offered.</summary>
    public bool CloseOffered => closeButton.ActiveSelf;

    internal static RewardVideoOverlay Open(World world, SimulatedAdNetwork network) => new(world, network);

    /// <summary>Shows the frame and countdown of the time played so far.</summary>
    internal void Refresh()
    {
        playedSeconds = network.Settings.VideoSeconds - network.SecondsLeft;
        var slide = Slides[(int)(playedSeconds / SlideSeconds) % Slides.Length];
        backdrop.Color = slide.Back;
        caption.Content = slide.Caption;
        var sweep = playedSeconds / SlideSeconds % 1f;
        highlight.RectTransform.AnchoredPosition = new Vector2(sweep * 1920f, 0f);
        countdown.Content = network.RewardEarned
            ? "奖励已获得 Reward earned"
            : $"{MathF.Ceiling(network.SecondsLeft):0} 秒后获得奖励 Reward in {MathF.Ceiling(network.SecondsLeft):0} s";
        closeButton.SetActive(network.RewardEarned);
    }

    public void Dispose() => EngineObject.Destroy(root);

    private static SceneObject Node(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = obj.RectTransform!;
        rect.SetParent(parent.Transform, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    private static Text Label(string name, SceneObject parent, Vector2 anchor, Vector2 size, int fontSize)
    {
        var text = Node(name, parent, anchor, anchor, Vector2.Zero, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }
}
