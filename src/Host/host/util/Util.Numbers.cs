using System.Globalization;
using PetHost.Engine.Core;

namespace LuaFramework;

public static partial class Util
{
    private const ulong TenThousand = 10_000UL;
    private const ulong HundredMillion = 100_000_000UL;

    /// <summary>A number rounded to the nearest integer (ties to even), or a decimal integer text parsed.</summary>
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>As <see cref="Int"/>, to 64 bits.</summary>
    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>o as a single-precision number, rounded to 2 decimals (ties to even).</summary>
    public static float Float(object o) =>
        (float)Math.Round((double)Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>An integer in [min, max): max is excluded.</summary>
    public static int Random(int min, int max) => MathX.RandomRange(min, max);

    /// <summary>A float in [min, max]: both ends included.</summary>
    public static float Random(float min, float max) => MathX.RandomRange(min, max);

    /// <summary>The part of uid after its last "_", or the whole text.</summary>
    public static string Uid(string uid)
    {
        ArgumentNullException.ThrowIfNull(uid);
        return uid[(uid.LastIndexOf('_') + 1)..];
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, by the current world's clock (so headless runs repeat).</summary>
    public static long GetTime() => Time.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// A count shortened with Chinese units and two decimals: 12345 → "1.23万", 100000000 → "1.00亿";
    /// below 10000 the plain number; above 99999999999999 "1万亿+". showCount is not used.
    /// </summary>
    public static string TransUnit(ulong value, int showCount = 0)
    {
        _ = showCount;
        return value switch
        {
            < TenThousand => value.ToString(CultureInfo.InvariantCulture),
            < HundredMillion => WithUnit(value, 10_000d, "万"),
            < 10_000_000_000UL => WithUnit(value, 100_000_000d, "亿"),
            < 1_000_000_000_000UL => WithUnit(value, 10_000_000_000d, "百亿"),
            < 10_000_000_000_000UL => WithUnit(value, 100_000_000_000d, "千亿"),
            < 100_000_000_000_000UL => WithUnit(value, 1_000_000_000_000d, "万亿"),
            _ => "1万亿+",
        };
    }

    private static string WithUnit(ulong value, double divisor, string unit) =>
        string.Format(CultureInfo.InvariantCulture, "{0:F}", value / divisor) + unit;
}
