namespace PetHost.App.Serve;

/// <summary>
/// Maps a request path to a file inside the served folder. The path comes from the network, so ".." and
/// "." segments are refused outright, and symbolic links are followed by hand so that a link pointing
/// out of the folder is refused too.
/// </summary>
internal static class ServedPath
{
    private const int MaxLinkHops = 40;

    /// <summary>The real, absolute path of the served folder (links resolved).</summary>
    public static string RealRoot(string folder) =>
        Resolve("/", Path.GetFullPath(folder).Split('/', StringSplitOptions.RemoveEmptyEntries))
        ?? throw new DirectoryNotFoundException($"no folder '{folder}'");

    /// <summary>
    /// The real path of the file <paramref name="path"/> names (the request path as the server decoded it,
    /// where only "%2F" stays encoded), or null when it is malformed, escapes <paramref name="realRoot"/>, or
    /// does not exist.
    /// </summary>
    public static string? Resolve(string realRoot, string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);

        // Decoding again would turn a name's own "%" into other names; an encoded "/" can never name a file.
        if (segments.Any(s => s is "." or ".." || s.Contains('\0', StringComparison.Ordinal) || s.Contains("%2F", StringComparison.OrdinalIgnoreCase)))
        {
            return null;
        }

        var real = Resolve(realRoot, segments);
        return real == realRoot || real?.StartsWith(realRoot.TrimEnd('/') + "/", StringComparison.Ordinal) == true ? real : null;
    }

    /// <summary>Walks <paramref name="segments"/> from <paramref name="start"/>, following links; null when a part is missing.</summary>
    private static string? Resolve(string start, IEnumerable<string> segments)
    {
        var current = start;
        var pending = new LinkedList<string>(segments);
        var hops = 0;
        while (pending.First is { } node)
        {
            pending.RemoveFirst();
            var segment = node.Value;
            if (segment is "." or "")
            {
                continue;
            }

            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? "/";
                continue;
            }

            var candidate = Path.Join(current, segment);
            FileSystemInfo info = new FileInfo(candidate);
            if (!info.Exists && !Directory.Exists(candidate) && info.LinkTarget is null)
            {
                return null;
            }

            if (info.LinkTarget is not { } target)
            {
                current = candidate;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                return null;
            }

            // Splice the link's target in front of what is left and walk on from the link's folder (or "/").
            if (target.StartsWith('/'))
            {
                current = "/";
            }

            foreach (var part in target.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse())
            {
                pending.AddFirst(part);
            }
        }

        return current;
    }
}
