using System.ComponentModel;
using System.Diagnostics;
using System.Xml;

namespace PetHost.ContentBuild;

/// <summary>
/// Vector art: an ".svg" file under "Assets/" ships as the PNG texture rsvg-convert renders from it (same path,
/// ".png") and, unless a ".sprite" of that name sits beside it, a sprite covering the whole texture; the SVG
/// itself does not ship. An SVG with a width and height renders at that size; one with only a view box (the
/// emoji icons) renders <see cref="DefaultWidth"/> pixels wide.
/// </summary>
internal static class SvgArt
{
    public const int DefaultWidth = 128;
    private const string Extension = ".svg";
    private static readonly TimeSpan RenderTimeout = TimeSpan.FromSeconds(60);

    public static bool IsSvg(string assetPath) => assetPath.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>The assets an SVG becomes.</summary>
    public static IEnumerable<SourceAsset> AssetsFor(string file, string assetPath, string bundle)
    {
        var png = Path.ChangeExtension(assetPath, ".png");
        yield return new SourceAsset(file, png, bundle, IsPanel: false) { Art = SvgOutput.Texture };
        if (!File.Exists(Path.ChangeExtension(file, ".sprite")))
        {
            yield return new SourceAsset(file, Path.ChangeExtension(assetPath, ".sprite"), bundle, IsPanel: false) { Art = SvgOutput.Sprite };
        }
    }

    /// <summary>The bytes of an asset made from an SVG.</summary>
    /// <exception cref="ContentBuildException">The SVG does not parse or does not render.</exception>
    public static byte[] Build(SourceAsset asset) => asset.Art switch
    {
        SvgOutput.Texture => Render(asset.SourcePath),
        SvgOutput.Sprite => System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["texture"] = Path.ChangeExtension(asset.AssetPath, ".png"),
            ["pivot"] = new[] { 0.5, 0.5 },
            ["pixelsPerUnit"] = 100,
        }),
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
