namespace PetHost.Engine.Animation;

/// <summary>
/// The states an animator can be in, each playing one clip; the first state is where an animator starts.
/// One layer, no transitions: scripts switch states with <see cref="Animator.Play"/>.
/// </summary>
public sealed class AnimatorController : Assets.Asset
{
    private readonly List<AnimatorState> states = [];

    /// <summary>Makes a controller without states; add them with <see cref="AddState"/>.</summary>
    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The states in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state an animator starts in: the first one, or none.</summary>
    public AnimatorState? DefaultState => states.Count > 0 ? states[0] : null;

    /// <summary>The clips of every state, in state order, each once.</summary>
    public AnimationClip[] AnimationClips => [.. states.Select(s => s.Clip).Distinct()];

    /// <summary>Adds a state playing a clip; its name must be new.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed must be finite.");
        }

        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Controller '{Name}' already has a state named '{name}'.", nameof(name));
        }

        var state = new AnimatorState(name, clip, speed);
        states.Add(state);
        return state;
    }

    /// <summary>The state of that name ("Idle" or "Base Layer.Idle"), or none.</summary>
    public AnimatorState? FindState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var shortName = name.StartsWith(AnimatorStateInfo.LayerPrefix, StringComparison.Ordinal) ? name[AnimatorStateInfo.LayerPrefix.Length..] : name;
        return states.Find(s => s.Name == shortName);
    }
}
