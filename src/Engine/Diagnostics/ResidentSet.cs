using Microsoft.Win32.SafeHandles;

namespace PetHost.Engine.Diagnostics;

/// <summary>The process's resident set from /proc/self/statm, read through one handle kept open.</summary>
/// <remarks>
/// The runtime's working-set figure loads the process-information library on first use, tens of
/// milliseconds inside the first frame that asks. Opening the file for every read walks and allocates in
/// the kernel, which now and then stalls a loaded machine for a frame; a read at offset 0 of the open file
/// is one call. The handle lives as long as the process.
/// </remarks>
internal static class ResidentSet
{
    private static readonly Lazy<SafeFileHandle?> Statm = new(Open);

    /// <summary>The resident bytes (the file's second field, in pages); none where it cannot be read.</summary>
    public static long? Bytes()
    {
        if (Statm.Value is not { } file)
        {
            return null;
        }

        Span<byte> text = stackalloc byte[128];
        int length;
        try
        {
            length = RandomAccess.Read(file, text, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }

        var fields = text[..length];
        var gap = fields.IndexOf((byte)' ');
        if (gap < 0)
        {
            return null;
        }

        long pages = 0;
        var digits = 0;
        foreach (var c in fields[(gap + 1)..])
        {
            if (c is < (byte)'0' or > (byte)'9')
            {
                break;
            }

            pages = (pages * 10) + (c - '0');
            digits++;
        }

        return digits > 0 ? pages * Environment.SystemPageSize : null;
    }

    private static SafeFileHandle? Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            return File.OpenHandle("/proc/self/statm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
