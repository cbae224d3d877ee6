namespace PetHost.Framework.Lua;

/// <summary>A Lua error caught in a call from the host: what the error overlay shows.</summary>
public sealed class LuaErrorEventArgs(string message, string traceback, string? file, int line) : EventArgs
{
    /// <summary>The error text, with the script position Lua puts in front of it.</summary>
    public string Message { get; } = message;

    /// <summary>The Lua stack at the error, innermost first.</summary>
    public string Traceback { get; } = traceback;

    /// <summary>The script file where the error was raised, or null when no script frame was running.</summary>
    public string? File { get; } = file;

    /// <summary>The line in <see cref="File"/>, or 0 when unknown.</summary>
    public int Line { get; } = line;
}
