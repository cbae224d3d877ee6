using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Tweening;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Draws a polyline (a growth curve) into a pixel texture shown by a raw image, at once or building up as
/// if drawn by hand. Points are texture pixels from the lower left. Lines are thickened by drawing them
/// again a few rows up and down.
/// </summary>
public sealed class Draw2DUILine : Behaviour
{
    public List<Vector2> m_ListPoints = [];

    public RawImage? m_BgImage;

    public Color MainLineColor = Color.White;

    public Color32 BgColor = new(255, 255, 255, 255);

    public Color32 BaseLineColor = new(0, 0, 0, 255);

    public int widthPixels = 500;

    public int heightPixels = 500;

    public Draw2DUILineType DrawLineType = Draw2DUILineType.Anim;

    /// <summary>Seconds a progressive drawing takes.</summary>
    public float AnimTime = 3f;

    /// <summary>Draws a horizontal line through the middle first.</summary>
    public bool NeedBaseLine;

    [Transient]
    public Texture2D? m_BgTexture;

    [Transient]
    public Color32[] m_PixelsBg = [];

    [Transient]
    public Color32[] m_PixelsDrawLine = [];

    private readonly List<PixelInfo> collected = [];
    private Tween? drawing;

    /// <summary>Replaces the point list.</summary>
    public List<Vector2> ListPoints
    {
        set => m_ListPoints = value ?? [];
    }

    /// <summary>Appends points to the list.</summary>
    public Vector2[] ListPointsArray
    {
        set => m_ListPoints.AddRange(value ?? []);
    }

    public RawImage BgImage
    {
        set => m_BgImage = value;
    }

    /// <summary>Draws the point list again (making the texture on first use), as <see cref="DrawLineType"/> says.</summary>
    public void ReStartToDraw()
    {
        // A changed size needs a texture and buffers of the new size.
        if (m_BgTexture is not { IsAlive: true } texture || texture.Width != widthPixels || texture.Height != heightPixels)
        {
            Init(default);
        }

        Draw2DLine(m_ListPoints, DrawLineType, NeedBaseLine);
    }

    public void ClearPointList() => m_ListPoints.Clear();

    /// <summary>The pixels of the segment from <paramref name="from"/> up to (not including) <paramref name="to"/>.</summary>
    public List<PixelInfo> DrawLine(Vector2 from, Vector2 to, Color32 color)
    {
        var pixels = new List<PixelInfo>();
        LineRaster.Append(pixels, from, to, color, widthPixels, widthPixels * heightPixels);
        return pixels;
    }

    /// <summary>Makes the texture and shows it at its own size on the raw image (found or made as "Draw Line").</summary>
    /// <remarks>The rectangle is not used; the texture is <see cref="widthPixels"/> × <see cref="heightPixels"/>.</remarks>
    internal void Init(Rect pixelSize)
    {
        _ = pixelSize;
        m_BgTexture = new Texture2D(widthPixels, heightPixels, Texture2D.DefaultFormat) { Name = "Draw Line" };
        if (m_BgImage is null || !m_BgImage.IsAlive)
        {
            m_BgImage = GetComponent<RawImage>() ?? MakeImage();
        }

        m_BgImage.Texture = m_BgTexture;
        m_BgImage.SetNativeSize();
        m_PixelsDrawLine = new Color32[widthPixels * heightPixels];
        m_PixelsBg = new Color32[widthPixels * heightPixels];
        Array.Fill(m_PixelsBg, BgColor);
    }

    /// <summary>Shows the plain background for fewer than two points, then draws the list in the given way.</summary>
    internal void Draw2DLine(List<Vector2>? data, Draw2DUILineType type, bool isNeedBaseLine)
    {
        // Drawing again replaces a drawing still building up.
        drawing?.Kill();
        drawing = null;
        if (data is null || data.Count <= 1)
        {
            Upload(m_PixelsBg);
        }

        // The field decides the base line, not the argument: scripts set NeedBaseLine.
        _ = isNeedBaseLine;
        if (type == Draw2DUILineType.Immediate)
        {
            ImmediaDraw(NeedBaseLine);
        }
        else
        {
            AnimDraw(AnimTime, NeedBaseLine);
        }
    }

    internal void ImmediaDraw(bool isNeedBaseLine)
    {
        Collect(LineRaster.ImmediateShifts, LineRaster.ImmediateShifts, isNeedBaseLine);
        foreach (var pixel in collected)
        {
            m_PixelsDrawLine[pixel.index] = pixel.color;
        }

        Upload(m_PixelsDrawLine);
    }

    internal void AnimDraw(float time, bool isNeedBaseLine)
    {
        Collect(LineRaster.AnimShifts, LineRaster.AnimFlatShifts, isNeedBaseLine);
        Upload(m_PixelsDrawLine);
        if (collected.Count == 0)
        {
            return;
        }

        var pixels = collected.ToArray();
        var written = 0;
        var value = 0;
        drawing = Tweens.For(SceneObject.World)
            .To(() => value, v => value = v, pixels.Length - 1, time)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnUpdate(() =>
            {
                for (var i = written; i <= value && i < pixels.Length; i++)
                {
                    m_PixelsDrawLine[pixels[i].index] = pixels[i].color;
                }

                written = value;
                Upload(m_PixelsDrawLine);
            });
    }

    protected override void OnDestroy()
    {
        drawing?.Kill();
        if (m_BgTexture is { IsAlive: true } texture)
        {
            Destroy(texture);
        }
    }

    /// <summary>Starts the picture from the background and collects the base line, then each segment with its shifts.</summary>
    private void Collect(ReadOnlySpan<int> shifts, ReadOnlySpan<int> flatShifts, bool isNeedBaseLine)
    {
        Array.Copy(m_PixelsBg, m_PixelsDrawLine, m_PixelsBg.Length);
        collected.Clear();
        var count = widthPixels * heightPixels;
        if (isNeedBaseLine)
        {
            var middle = heightPixels * 0.5f;
            LineRaster.Append(collected, new Vector2(0f, middle), new Vector2(widthPixels, middle), BaseLineColor, widthPixels, count);
        }

        var colour = MainLineColor.ToColor32();
        for (var i = 0; i + 1 < m_ListPoints.Count; i++)
        {
            var (p, q) = (m_ListPoints[i], m_ListPoints[i + 1]);
            var segmentShifts = p.Y == q.Y ? flatShifts : shifts;
            foreach (var shift in segmentShifts)
            {
                var up = new Vector2(0f, shift);
                LineRaster.Append(collected, p + up, q + up, colour, widthPixels, count);
            }
        }
    }

    private void Upload(Color32[] pixels)
    {
        if (m_BgTexture is not { IsAlive: true } texture || pixels.Length != texture.Width * texture.Height)
        {
            return;
        }

        texture.SetPixels32(pixels);
        texture.Apply();
    }

    private RawImage MakeImage()
    {
        var child = new SceneObject("Draw Line", typeof(RectTransform));
        child.Transform.SetParent(Transform, worldPositionStays: false);
        child.Transform.LocalPosition = Vector3.Zero;
        return child.AddComponent<RawImage>();
    }
}
