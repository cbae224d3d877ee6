using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Text;

namespace PetHost.Engine.Rendering;

/// <summary>
/// One 2D drawing step of a frame. Rectangles are screen pixels with the origin at the bottom left and y
/// growing upwards, as pointer positions are; texture coordinates count from the texture's bottom left.
/// </summary>
public readonly record struct DrawCommand
{
    /// <summary>Whether the command draws a quad or text, which decides the fields it uses.</summary>
    public DrawCommandKind Kind { get; init; }

    /// <summary>Where the quad or the text's layout box lies on screen.</summary>
    public Rect Rect { get; init; }

    /// <summary>The fill colour of an untextured quad, the tint of a textured one, the colour of a text.</summary>
    public Color Color { get; init; }

    /// <summary>A quad's texture; none fills the rectangle with <see cref="Color"/>.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>The region of <see cref="Texture"/> drawn, in 0..1 texture coordinates.</summary>
    public Rect UvRect { get; init; }

    /// <summary>A text command's text.</summary>
    public string? Text { get; init; }

    /// <summary>A text command's font; none means <see cref="Font.Default"/>.</summary>
    public Font? Font { get; init; }

    /// <summary>A text command's size: the em square in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Where a text sits in its layout box.</summary>
    public TextAlignment Alignment { get; init; }

    /// <summary>Whether a text command wraps its lines to <see cref="Rect"/>'s width.</summary>
    public HorizontalWrapMode HorizontalOverflow { get; init; }

    /// <summary>Whether a text command drops the lines that do not fit <see cref="Rect"/>'s height.</summary>
    public VerticalWrapMode VerticalOverflow { get; init; }

    /// <summary>
    /// The material the command is drawn with; none is plain drawing. The backends know the UI shaders
    /// "Custom/UI-Gray" and "UI/CullRect" and draw other materials plainly.
    /// </summary>
    public Material? Material { get; init; }

    /// <summary>
    /// The screen rectangle outside which nothing of the command shows (a clipping mask's); none draws it
    /// unclipped.
    /// </summary>
    public Rect? Clip { get; init; }

    /// <summary>The outlines of turned masks that clip the command further, inside <see cref="Clip"/>; none: only <see cref="Clip"/>.</summary>
    public ClipShape? ClipShape { get; init; }

    /// <summary>
    /// An affine map of screen points (y up) through which the command's rectangle and text are drawn: a
    /// rotated, mirrored or skewed element. None draws the rectangle axis-aligned as it stands.
    /// </summary>
    public Matrix3x2? Placement { get; init; }
}
