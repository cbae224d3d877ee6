using BenchmarkDotNet.Attributes;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Text;

namespace PetHost.Bench.UI;

/// <summary>
/// Laying out 200 labels of Chinese, English and mixed text (dialogue lines, item descriptions, notices) with
/// the shipped fonts: wrapped to a 300-pixel box against the same labels on one line each. Both place every
/// glyph into one reused list, as the window's text painter does each frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TextWrapBenchmarks
{
    private const int Labels = 200;
    private const float Size = 24f;

    private static readonly string[] Texts =
    [
        "喵～你好呀，铲屎官！我是你的小猫。以后就请你多多照顾我啦！",
        "Meow! Hello, cat keeper! I'm your kitten. Please take good care of me from now on!",
        "这三条是我的心情、饱腹和清洁。They drop slowly over time, so come and see me often.",
        "小鱼干（三条装）：饱腹 +20，价格 5 金币。Dried fish, three in a pack.",
        "An extraordinarily long-winded notice about the supercalifragilistic kitten toys in the shop today.",
    ];

    private readonly List<GlyphPlacement> placements = new(4096);
    private readonly Rect box = new(0, 0, 300, 400);
    private Font font = null!;
    private string[] labels = null!;

    [GlobalSetup]
    public void Setup()
    {
        font = Font.Default ?? throw new InvalidOperationException($"the shipped fonts are missing from '{Font.ShippedFontFolder}'");
        labels = Enumerable.Range(0, Labels).Select(i => Texts[i % Texts.Length] + " " + i).ToArray();
        // Every code point's metrics looked up once, as after the first frame of a game.
        Unwrapped();
        Wrapped();
    }

    [Benchmark(Baseline = true)]
    public int Unwrapped() => LayOut(HorizontalWrapMode.Overflow);

    [Benchmark]
    public int Wrapped() => LayOut(HorizontalWrapMode.Wrap);

    private int LayOut(HorizontalWrapMode mode)
    {
        var glyphs = 0;
        foreach (var label in labels)
        {
            placements.Clear();
            glyphs += TextLayout.Layout(font, label, Size, box, TextAlignment.UpperLeft, mode, VerticalWrapMode.Overflow, placements);
        }

        return glyphs;
    }
}
