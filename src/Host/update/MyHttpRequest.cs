using System.Globalization;
using PetHost.Engine.Routines;
using PetHost.Engine.Web;

namespace BundleSolutionSDK;

/// <summary>
/// An update engine request on the engine's web request. A plain request succeeds with status 200; a
/// ranged one only with status 206, a Content-Range naming exactly the range asked for and a body of
/// exactly that length, so a server that ignores or bends the range never yields bytes for the wrong
/// offset. A body is read only up to what may be expected of it: the range's length, or for a plain request
/// the limit given (the list's); a longer one fails the request with reading stopped there.
/// </summary>
public sealed class MyHttpRequest : HttpRequest, IDisposable
{
    // Room for a server's error page on a short range, so a failure reads as its status rather than as an overlong body.
    private const long ErrorPageAllowance = 64 * 1024;

    internal readonly WebRequest web_;
    internal readonly bool range_;
    private readonly long offset_;
    private readonly long length_;

    /// <param name="maxBodyLength">The longest body accepted; the list limit of <see cref="UpdateLimits"/> by default.</param>
    public MyHttpRequest(string url, WebRequestSettings? settings = null, long? maxBodyLength = null)
    {
        web_ = WebRequest.Get(url, settings);
        web_.MaxBodyLength = maxBodyLength ?? UpdateLimits.Default.MaxListSize;
    }

    /// <exception cref="ArgumentOutOfRangeException">A negative offset or a length below 1.</exception>
    public MyHttpRequest(string url, long offset, long length, WebRequestSettings? settings = null)
        : this(url, settings, Math.Max(length, ErrorPageAllowance))
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        offset_ = offset;
        length_ = length;
        range_ = true;
        web_.SetRequestHeader("Range", "bytes=" + RangeText());
    }

    public bool IsError() => Fault() != null;

    public string ErrorMessage() => Fault() ?? string.Empty;

    public IAsyncOperation Send() => web_.SendWebRequest();

    public string Text() => web_.Text;

    public byte[] Data() => web_.Data;

    public long ResponseCode() => web_.ResponseCode;

    /// <summary>Aborts a running transfer and drops the body.</summary>
    public void Dispose() => web_.Dispose();

    private string RangeText() =>
        offset_.ToString(CultureInfo.InvariantCulture) + "-" + (offset_ + length_ - 1).ToString(CultureInfo.InvariantCulture);

    // The reason the request counts as failed, or null. The body of an error response is never part of it.
    private string? Fault()
    {
        if (!web_.IsDone)
        {
            return "request not completed";
        }

        if (web_.IsNetworkError)
        {
            return web_.Error ?? "network error";
        }

        var code = web_.ResponseCode;
        if (code != (range_ ? 206 : 200))
        {
            return "HTTP " + code.ToString(CultureInfo.InvariantCulture);
        }

        if (!range_)
        {
            return null;
        }

        var contentRange = web_.GetResponseHeader("Content-Range");
        if (!ContentRangeMatches(contentRange))
        {
            return $"HTTP 206 with Content-Range \"{contentRange}\" for the range {RangeText()}";
        }

        var received = web_.Data.LongLength;
        return received == length_
            ? null
            : $"HTTP 206 with a body of {received} bytes for the range {RangeText()} ({length_} bytes)";
    }

    // "bytes FIRST-LAST/TOTAL" or "bytes FIRST-LAST/*" with exactly the bounds asked for.
    private bool ContentRangeMatches(string? header)
    {
        const string unit = "bytes ";
        if (header == null || !header.StartsWith(unit, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var slash = header.IndexOf('/', StringComparison.Ordinal);
        var range = slash < 0 ? header[unit.Length..] : header[unit.Length..slash];
        return string.Equals(range.Trim(), RangeText(), StringComparison.Ordinal);
    }
}
