namespace PetHost.Engine.Routines;

/// <summary>What a routine waits for between two steps.</summary>
internal enum RoutineWait
{
    None = 0,
    NextFrame = 1,
    Seconds = 2,
    EndOfFrame = 3,
    Condition = 4,
    Operation = 5,
    Routine = 6,
}
