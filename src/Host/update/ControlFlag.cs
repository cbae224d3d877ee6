namespace BundleSolutionSDK;

/// <summary>How the owner steers the update engine's routines; read at every pause point.</summary>
public enum ControlFlag
{
    /// <summary>Go on.</summary>
    Continue = 0,

    /// <summary>Hold at the current pause point, one frame at a time, until the flag changes.</summary>
    Wait = 1,

    /// <summary>Close what is open, report <see cref="EventId.Quit"/> and end.</summary>
    Quit = 2,
}
