namespace PetHost.Engine.Core;

/// <summary>The engine console's channels.</summary>
public enum LogChannel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
