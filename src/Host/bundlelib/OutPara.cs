namespace BundleSolutionSDK;

/// <summary>
/// Holds the result of a resumable routine, which cannot return a value itself: the routine stores it in
/// <see cref="para"/> before it ends.
/// </summary>
public sealed class OutPara<T>
{
    public T? para;
}
