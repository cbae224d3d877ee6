using PetHost.Engine.Routines;

namespace BundleSolutionSDK;

/// <summary>One prepared HTTP request of the update engine.</summary>
public interface HttpRequest
{
    /// <summary>Whether the completed request failed (no response, or not the response asked for).</summary>
    bool IsError();

    /// <summary>What went wrong, for the log: the network error or the status; never the server's error body.</summary>
    string ErrorMessage();

    /// <summary>Sends the request; the returned operation is done once a response arrived or the request failed.</summary>
    IAsyncOperation Send();

    /// <summary>The response body as UTF-8 text.</summary>
    string Text();

    /// <summary>The response body.</summary>
    byte[] Data();

    /// <summary>The HTTP status code; 0 when no response arrived.</summary>
    long ResponseCode();
}
