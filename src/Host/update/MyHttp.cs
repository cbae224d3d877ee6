using PetHost.Engine.Web;

namespace BundleSolutionSDK;

/// <summary>The update engine's transport on the engine's web request.</summary>
/// <param name="settings">Timeouts for every request; the engine's defaults when null.</param>
/// <param name="maxListSize">The longest body of a plain request (the list, its signature); 16 MiB when null.</param>
public sealed class MyHttp(WebRequestSettings? settings = null, long? maxListSize = null) : Http
{
    public HttpRequest Get(string url) => new MyHttpRequest(url, settings, maxListSize);

    public HttpRequest Get(string url, long offset, long length) => new MyHttpRequest(url, offset, length, settings);
}
