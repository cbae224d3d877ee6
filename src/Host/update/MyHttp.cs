using PetHost.Engine.Web;

namespace BundleSolutionSDK;

/// <summary>The update engine's transport on the engine's web request.</summary>
/// <param name="settings">Timeouts for every request; the engine's defaults when null.</param>
public sealed class MyHttp(WebRequestSettings? settings = null) : Http
{
    public HttpRequest Get(string url) => new MyHttpRequest(url, settings);

    public HttpRequest Get(string url, long offset, long length) => new MyHttpRequest(url, offset, length, settings);
}
