namespace BundleSolutionSDK;

/// <summary>Where a <see cref="Task"/> of the download's task runner is in its life.</summary>
internal enum TaskStatus
{
    Start = 0,
    Finished = 1,
    Failed = 2,
    Cancelled = 3,
}
