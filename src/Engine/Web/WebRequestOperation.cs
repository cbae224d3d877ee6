using PetHost.Engine.Routines;

namespace PetHost.Engine.Web;

/// <summary>The waitable side of a sent <see cref="WebRequest"/>: routines yield it to resume once the request is done.</summary>
public sealed class WebRequestOperation : IAsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    /// <summary>The request this operation waits for.</summary>
    public WebRequest Request { get; }

    /// <inheritdoc cref="WebRequest.IsDone"/>
    public bool IsDone => Request.IsDone;

    /// <inheritdoc cref="WebRequest.DownloadProgress"/>
    public float Progress => Request.DownloadProgress;
}
