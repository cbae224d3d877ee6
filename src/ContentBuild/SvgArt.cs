using System.ComponentModel;
using System.Diagnostics;
using System.Xml;
using PetHost.Engine.Assets;

namespace PetHost.ContentBuild;

/// <summary>
/// Vector art: an ".svg" file under "Assets/" ships as the PNG texture rsvg-convert renders from it (same path,
/// ".png") and, unless a ".sprite" of that name sits beside it, a sprite covering the whole texture; the SVG
/// itself does not ship. An SVG with a width and height renders at that size; one with only a view box (the
/// emoji icons) renders <see cref="DefaultWidth"/> pixels wide.
/// </summary>
public static class SvgArt
{
    internal const int DefaultWidth = 128;
    private static readonly TimeSpan RenderTimeout = TimeSpan.FromSeconds(60);

    internal static bool IsSvg(string assetPath) => VectorArt.IsVectorArt(assetPath);

    /// <summary>The assets an SVG becomes.</summary>
    internal static IEnumerable<SourceAsset> AssetsFor(string file, string assetPath, string bundle)
    {
        yield return new SourceAsset(file, VectorArt.TexturePath(assetPath), bundle, IsPanel: false) { Art = SvgOutput.Texture };
        if (!File.Exists(VectorArt.SpritePath(file)))
        {
            yield return new SourceAsset(file, VectorArt.SpritePath(assetPath), bundle, IsPanel: false) { Art = SvgOutput.Sprite };
        }
    }

    /// <summary>For the development asset source: the PNG of an SVG file; <see cref="InvalidDataException"/> when it does not render.</summary>
    public static byte[] RenderForSource(string file)
    {
        try
        {
            return Render(file);
        }
        catch (ContentBuildException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>The bytes of an asset made from an SVG.</summary>
    /// <exception cref="ContentBuildException">The SVG does not parse or does not render.</exception>
    internal static byte[] Build(SourceAsset asset) => asset.Art switch
    {
        SvgOutput.Texture => Render(asset.SourcePath),
        SvgOutput.Sprite => VectorArt.WholeSprite(VectorArt.TexturePath(asset.AssetPath)),
        _ => throw new ArgumentException("not made from an SVG", nameof(asset)),
    };

    private static byte[] Render(string file)
    {
        var start = new ProcessStartInfo("rsvg-convert")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--format=png");
        if (!HasOwnSize(file))
        {
            start.ArgumentList.Add("--width=" + DefaultWidth.ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.ArgumentList.Add("--keep-aspect-ratio");
        }

        start.ArgumentList.Add(file);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new ContentBuildException(file, "rsvg-convert did not start");
        }
        catch (Win32Exception e)
        {
            throw new ContentBuildException(file, "rendering SVG art needs rsvg-convert (Debian package librsvg2-bin): " + e.Message, e);
        }

        using (process)
        {
            var error = process.StandardError.ReadToEndAsync();
            using var png = new MemoryStream();
            var copy = process.StandardOutput.BaseStream.CopyToAsync(png);
            if (!process.WaitForExit(RenderTimeout))
            {
                process.Kill(entireProcessTree: true);
                throw new ContentBuildException(file, $"rsvg-convert did not finish within {RenderTimeout.TotalSeconds} s");
            }

            copy.Wait();
            if (process.ExitCode != 0 || png.Length == 0)
            {
                throw new ContentBuildException(file, $"rsvg-convert could not render it (exit {process.ExitCode}): {error.Result.Trim()}");
            }

            return png.ToArray();
        }
    }

    /// <summary>Whether the root element gives both a width and a height.</summary>
    private static bool HasOwnSize(string file)
    {
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg")
            {
                throw new ContentBuildException(file, "is not an SVG image: its root element is <" + reader.LocalName + ">");
            }

            return reader.GetAttribute("width") is not null && reader.GetAttribute("height") is not null;
        }
        catch (XmlException e)
        {
            throw new ContentBuildException(file, e.LineNumber, "is not well-formed SVG: " + e.Message);
        }
    }
}

/// <summary>Which of an SVG's assets a source entry is.</summary>
internal enum SvgOutput
{
    Texture,
    Sprite,
}
