using System.Collections;

namespace BundleSolutionSDK;

/// <summary>One ranged GET as a task: finished with the request as its result, or failed with its error text.</summary>
internal sealed class HttpRequestTask(Http http, string url, long offset, int length) : Task
{
    internal readonly Http http_ = http;
    internal readonly string url_ = url;
    internal readonly long offset_ = offset;
    internal readonly int length_ = length;

    public override IEnumerator Run()
    {
        status = TaskStatus.Start;
        errorMessage = string.Empty;
        result = null;
        var request = http_.Get(url_, offset_, length_);
        yield return request.Send();
        if (request.IsError())
        {
            errorMessage = request.ErrorMessage();
            (request as IDisposable)?.Dispose();
            status = TaskStatus.Failed;
        }
        else
        {
            result = request;
            status = TaskStatus.Finished;
        }
    }
}
