using System.Numerics;
using System.Runtime.InteropServices;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Text;

namespace PetHost.Engine.Rendering;

/// <summary>
/// The 2D commands of one frame, drawn in the order added (later ones on top). Draw sources (UI canvases,
/// overlays) fill it each frame; a backend draws it and a headless renderer can keep it for tests.
/// </summary>
public sealed class DrawList
{
    private static readonly Rect FullTexture = new(0f, 0f, 1f, 1f);
    private readonly List<DrawCommand> commands = [];

    /// <summary>The commands in drawing order.</summary>
    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>The number of commands.</summary>
    public int Count => commands.Count;

    /// <summary>The material the commands added from now on are drawn with; none draws them plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>The clip rectangle the commands added from now on are drawn inside; none is unclipped.</summary>
    public Rect? Clip { get; set; }

    /// <summary>The turned-mask outlines the commands added from now on are clipped to; none is <see cref="Clip"/> alone.</summary>
    public ClipShape? ClipShape { get; set; }

    /// <summary>The affine map the commands added from now on are drawn through; none is axis-aligned.</summary>
    public Matrix3x2? Placement { get; set; }

    /// <summary>The commands in drawing order, without copying; valid until the list next changes.</summary>
    public ReadOnlySpan<DrawCommand> AsSpan() => CollectionsMarshal.AsSpan(commands);

    /// <summary>Adds a rectangle filled with a colour, or a texture region tinted with it.</summary>
    public void AddQuad(Rect rect, Color color, Texture2D? texture = null, Rect? uvRect = null) =>
        commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Quad,
            Rect = rect,
            Color = color,
            Texture = texture,
            UvRect = uvRect ?? FullTexture,
            Material = Material,
            Clip = Clip,
            ClipShape = ClipShape,
            Placement = Placement,
        });

    /// <summary>
    /// Adds a text laid out in rect by alignment, one line per "\n" and nothing cut; a null font draws with
    /// <see cref="Font.Default"/>.
    /// </summary>
    public void AddText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment = TextAlignment.UpperLeft, Font? font = null) =>
        AddText(text, rect, fontSize, color, alignment, font, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow);

    /// <summary>
    /// Adds a text laid out in rect by alignment, wrapped to its width and cut to its height as the modes say;
    /// a null font draws with <see cref="Font.Default"/>.
    /// </summary>
    public void AddText(
        string text,
        Rect rect,
        float fontSize,
        Color color,
        TextAlignment alignment,
        Font? font,
        HorizontalWrapMode horizontal,
        VerticalWrapMode vertical)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(fontSize > 0f) || !float.IsFinite(fontSize))
        {
            throw new ArgumentOutOfRangeException(nameof(fontSize), fontSize, "A font size must be a positive number of pixels.");
        }

        commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Text,
            Rect = rect,
            Color = color,
            Text = text,
            Font = font,
            FontSize = fontSize,
            Alignment = alignment,
            HorizontalOverflow = horizontal,
            VerticalOverflow = vertical,
            Material = Material,
            Clip = Clip,
            ClipShape = ClipShape,
            Placement = Placement,
        });
    }

    /// <summary>Removes every command and the current material, clip and placement.</summary>
    public void Clear()
    {
        commands.Clear();
        Material = null;
        Clip = null;
        ClipShape = null;
        Placement = null;
    }
}
