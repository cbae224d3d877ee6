using System.Text;
using PetHost.Engine.Text;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Breaks a dialog message into lines that fit its label, since labels draw one line per "\n": after the last
/// space that fits (Latin words stay whole), else after the last character that fits (Chinese has no spaces).
/// </summary>
internal static class LabelWrap
{
    public static string Wrap(Text label, string content)
    {
        var width = label.SceneObject.RectTransform?.Rect.Width ?? 0;
        var font = label.Font ?? Font.Default;
        if (width <= 0 || TextLayout.PreferredWidth(font, content, label.FontSize) <= width)
        {
            return content;
        }

        var wrapped = new StringBuilder(content.Length + 16);
        foreach (var paragraph in content.Split('\n'))
        {
            if (wrapped.Length > 0)
            {
                wrapped.Append('\n');
            }

            var rest = paragraph;
            while (rest.Length > 0)
            {
                var fit = Fitting(font, rest, label.FontSize, width);
                // A space right after the part that fits is a break too, so the next line does not start with it.
                var space = rest.LastIndexOf(' ', Math.Min(fit, rest.Length - 1));
                var take = fit < rest.Length && space > 0 ? space + 1 : fit;
                wrapped.Append(rest.AsSpan(0, take).TrimEnd(' '));
                rest = rest[take..];
                if (rest.Length > 0)
                {
                    wrapped.Append('\n');
                }
            }
        }

        return wrapped.ToString();
    }

    /// <summary>How many leading characters fit the width; at least one, so every line makes progress.</summary>
    private static int Fitting(Font? font, string text, int size, float width)
    {
        var count = 1;
        while (count < text.Length && TextLayout.PreferredWidth(font, text[..(count + 1)], size) <= width)
        {
            count++;
        }

        return count;
    }
}
