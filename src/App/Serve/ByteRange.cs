using System.Globalization;

namespace PetHost.App.Serve;

/// <summary>
/// One "Range: bytes=..." request against a file of a known length: start-end, start- or -suffix.
/// A header we do not serve as a range (another unit, several ranges, bad syntax) is ignored, and the
/// whole file goes out with 200, as HTTP allows.
/// </summary>
internal readonly record struct ByteRange(long Start, long Length)
{
    public long End => Start + Length - 1;

    /// <summary>
    /// Reads <paramref name="header"/>: null when the whole file should be sent, false in
    /// <paramref name="satisfiable"/> when the range lies wholly past the end (416).
    /// </summary>
    public static ByteRange? Parse(string? header, long fileLength, out bool satisfiable)
    {
        satisfiable = true;
        const string Unit = "bytes=";
        if (header is null || !header.StartsWith(Unit, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var rangeSet = header[Unit.Length..].Trim();
        var dash = rangeSet.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0 || rangeSet.Contains(',', StringComparison.Ordinal))
        {
            return null;
        }

        var first = rangeSet[..dash].Trim();
        var last = rangeSet[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            // A suffix: the last N bytes (all of them when the file is shorter).
            if (!TryNumber(last, out var suffix))
            {
                return null;
            }

            satisfiable = suffix > 0 && fileLength > 0;
            var length = Math.Min(suffix, fileLength);
            return satisfiable ? new ByteRange(fileLength - length, length) : null;
        }

        if (!TryNumber(first, out var start))
        {
            return null;
        }

        var end = fileLength - 1;
        if (last.Length > 0)
        {
            if (!TryNumber(last, out var requestedEnd) || requestedEnd < start)
            {
                return null;
            }

            end = Math.Min(requestedEnd, end);
        }

        satisfiable = start < fileLength;
        return satisfiable ? new ByteRange(start, end - start + 1) : null;
    }

    private static bool TryNumber(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
