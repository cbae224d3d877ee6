using System.Collections.Concurrent;
using System.Text;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Text;

/// <summary>
/// A font for text drawing and layout: one or more TrueType/OpenType faces in order of preference. Each code
/// point is drawn with the first face that has a glyph for it, so a Latin face can lead and a CJK face fill in.
/// Sizes are the em square in pixels. Backends rasterise glyphs from <see cref="FontFace.Data"/> on demand;
/// layout needs only the metrics, so it works headless.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>
    /// The faces that ship with the engine, looked for in "Fonts/" beside the program: Noto Sans for Latin,
    /// Greek and Cyrillic, then Droid Sans Fallback for Chinese, Japanese and Korean.
    /// </summary>
    public static readonly IReadOnlyList<string> ShippedFileNames = ["NotoSans-Regular.ttf", "DroidSansFallbackFull.ttf"];

    private static readonly Lock DefaultGate = new();
    private static Font? defaultFont;
    private static bool defaultLookedFor;

    private readonly FontFace[] faces;
    private readonly float ascentEm;
    private readonly float descentEm;
    private readonly float lineGapEm;

    // Layout asks for every code point of every text each frame; the cmap searches are done once.
    private readonly ConcurrentDictionary<int, (int Face, float AdvanceEm)> metricsOfCodepoint = new();

    /// <summary>A font of one face, from the bytes of a TTF/OTF file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a single TrueType/OpenType font.</exception>
    public Font(string name, byte[] fontFile)
        : this(name, [FontFace.Load(fontFile)])
    {
    }

    /// <summary>A font of several faces, the preferred one first.</summary>
    public Font(string name, IEnumerable<FontFace> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        this.faces = faces.ToArray();
        if (this.faces.Length == 0 || this.faces.Contains(null))
        {
            throw new ArgumentException("A font needs at least one face, and no null ones.", nameof(faces));
        }

        Name = name ?? string.Empty;
        ascentEm = this.faces.Max(f => (float)f.Ascender / f.UnitsPerEm);
        descentEm = this.faces.Max(f => -(float)f.Descender / f.UnitsPerEm);
        lineGapEm = (float)this.faces[0].LineGap / this.faces[0].UnitsPerEm;
    }

    /// <summary>
    /// The font text uses when none is given: the shipped faces found in "Fonts/" beside the program (any
    /// project that references the window backend gets them copied there), else none, and measurement falls
    /// back to <see cref="TextLayout"/>'s documented approximation. A host may set another.
    /// </summary>
    public static Font? Default
    {
        get
        {
            lock (DefaultGate)
            {
                if (!defaultLookedFor)
                {
                    defaultLookedFor = true;
                    defaultFont = TryLoadShipped();
                }

                return defaultFont;
            }
        }

        set
        {
            lock (DefaultGate)
            {
                defaultLookedFor = true;
                defaultFont = value;
            }
        }
    }

    /// <summary>The folder the shipped faces are expected in.</summary>
    public static string ShippedFontFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The faces, the preferred one first.</summary>
    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>Reads a font from TTF/OTF files, the preferred face first.</summary>
    /// <exception cref="InvalidDataException">A file is not a single TrueType/OpenType font.</exception>
    public static Font FromFiles(string name, params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return new Font(name, paths.Select(p => FontFace.Load(File.ReadAllBytes(p))));
    }

    /// <summary>The index in <see cref="Faces"/> of the face that draws a code point (0 when none has it).</summary>
    public int FaceOf(int codepoint) => Metrics(codepoint).Face;

    /// <summary>Pixels from the top of a line to its baseline at a size: the tallest face's ascent.</summary>
    public float Ascent(float size) => ascentEm * size;

    /// <summary>Pixels from the baseline to the bottom of a line at a size: the deepest face's descent.</summary>
    public float Descent(float size) => descentEm * size;

    /// <summary>Pixels from one line's top to the next line's top at a size.</summary>
    public float LineHeight(float size) => (ascentEm + descentEm + lineGapEm) * size;

    /// <summary>How far the pen moves after a code point at a size, in pixels.</summary>
    public float Advance(Rune rune, float size) => Metrics(rune.Value).AdvanceEm * size;

    /// <summary>Pixels per font unit of a face at a size.</summary>
    public static float Scale(FontFace face, float size)
    {
        ArgumentNullException.ThrowIfNull(face);
        return size / face.UnitsPerEm;
    }

    private (int Face, float AdvanceEm) Metrics(int codepoint) => metricsOfCodepoint.GetOrAdd(codepoint, static (c, all) =>
    {
        var index = Array.FindIndex(all, f => f.HasGlyph(c));
        var face = all[Math.Max(index, 0)];
        return (Math.Max(index, 0), (float)face.GetAdvanceWidth(face.GetGlyphIndex(c)) / face.UnitsPerEm);
    }, faces);

    private static Font? TryLoadShipped()
    {
        var paths = ShippedFileNames.Select(n => Path.Combine(ShippedFontFolder, n)).Where(File.Exists).ToArray();
        if (paths.Length == 0)
        {
            return null;
        }

        try
        {
            return FromFiles("Default", paths);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"The shipped fonts in '{ShippedFontFolder}' cannot be read: {e.Message}");
            return null;
        }
    }
}
