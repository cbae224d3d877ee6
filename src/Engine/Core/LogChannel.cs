namespace PetHost.Engine.Core;

/// <summary>The engine console's channels.</summary>
public enum LogChannel
{
    /// <summary>Progress and facts; muted when the log is switched off.</summary>
    Info = 0,

    /// <summary>Something odd that the run survives; muted when the log is switched off.</summary>
    Warning = 1,

    /// <summary>A failure; always written.</summary>
    Error = 2,

    /// <summary>A caught exception with its stack; always written.</summary>
    Exception = 3,
}
