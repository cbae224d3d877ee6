using System.Collections;

namespace BundleSolutionSDK;

/// <summary>A unit of work for the <see cref="TaskManager"/>: a resumable routine with a status and a product.</summary>
internal abstract class Task
{
    public TaskStatus status;

    /// <summary>The product once <see cref="status"/> is <see cref="TaskStatus.Finished"/>.</summary>
    public object? result;

    public string errorMessage = string.Empty;

    /// <summary>The owner's tag (the download stores the chunk's byte offset here).</summary>
    public object? userData;

    /// <summary>Set by the manager when it cancels; a task may honour it or run to its end.</summary>
    public bool cancel;

    public abstract IEnumerator Run();
}
