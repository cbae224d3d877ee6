namespace PetHost.Engine.Routines;

/// <summary>Where a routine is in its life.</summary>
public enum RoutineState
{
    /// <summary>Started and not finished.</summary>
    Running = 0,

    /// <summary>Ran to its end.</summary>
    Completed = 1,

    /// <summary>Stopped on request, by its object's destruction or deactivation, or because a routine it waited for failed.</summary>
    Stopped = 2,

    /// <summary>Ended by an exception (logged).</summary>
    Faulted = 3,
}
