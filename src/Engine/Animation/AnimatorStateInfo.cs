namespace PetHost.Engine.Animation;

/// <summary>What an animator's layer is playing now.</summary>
/// <param name="Name">The state's name; empty when nothing plays.</param>
/// <param name="Length">The clip's length in seconds (0 when nothing plays).</param>
/// <param name="NormalizedTime">Time in the state over the clip's length: 0 at the start, 1 at the end of the first
/// play, growing past 1 as a looping state repeats (its whole part counts the loops).</param>
/// <param name="Loop">Whether the state's clip loops.</param>
/// <param name="Speed">The speed the state plays at.</param>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop, float Speed)
{
    /// <summary>The name of the only layer, which full state names start with ("Base Layer.Idle").</summary>
    public const string LayerPrefix = "Base Layer.";

    /// <summary>Whether the state has this name, short ("Idle") or full ("Base Layer.Idle").</summary>
    public bool IsName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Name.Length > 0 && (name == Name || (name.StartsWith(LayerPrefix, StringComparison.Ordinal) && name.AsSpan(LayerPrefix.Length).SequenceEqual(Name)));
    }
}
