namespace PetHost.Engine.Routines;

/// <summary>
/// Work that finishes later (a bundle load, a scene load, a web request). A routine that yields it
/// resumes in the first frame that finds it done.
/// </summary>
public interface IAsyncOperation
{
    /// <summary>Whether the work has finished (successfully or not).</summary>
    bool IsDone { get; }

    /// <summary>How far the work is, from 0 to 1.</summary>
    float Progress { get; }
}
