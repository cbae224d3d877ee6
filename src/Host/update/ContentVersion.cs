using System.Globalization;

namespace BundleSolutionSDK;

/// <summary>
/// Orders content versions as dotted numbers: "1.0.10" is above "1.0.9", a missing part counts as 0, and a part
/// that is not a number compares as text (ordinally, and above any number).
/// </summary>
public static class ContentVersion
{
    /// <summary>Below 0 when <paramref name="a"/> is the older version, 0 when they are the same, above 0 when it is the newer.</summary>
    public static int Compare(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var left = a.Split('.');
        var right = b.Split('.');
        for (var i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            var order = ComparePart(i < left.Length ? left[i] : "0", i < right.Length ? right[i] : "0");
            if (order != 0)
            {
                return order;
            }
        }

        return 0;
    }

    private static int ComparePart(string a, string b)
    {
        var aNumber = decimal.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var x);
        var bNumber = decimal.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var y);
        return (aNumber, bNumber) switch
        {
            (true, true) => x.CompareTo(y),
            (true, false) => -1,
            (false, true) => 1,
            _ => string.CompareOrdinal(a, b),
        };
    }
}
