namespace BundleSolutionSDK;

/// <summary>The update engine's HTTP transport: prepared GET requests, sent by the caller.</summary>
public interface Http
{
    /// <summary>A plain GET of the whole resource; it succeeds with status 200.</summary>
    HttpRequest Get(string url);

    /// <summary>A GET of <paramref name="length"/> bytes from byte <paramref name="offset"/>; it succeeds with status 206 and exactly that range.</summary>
    HttpRequest Get(string url, long offset, long length);
}
