using PetHost.Engine.Animation;
using PetHost.Engine.Core;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>Whether layer 0's current state has the given name (short or full); normalizedTime is its normalised time.</summary>
    public static bool GetAnimatorStateInfoParams(Animator animator, string name, out float normalizedTime)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(name);
        var state = animator.GetCurrentAnimatorStateInfo(0);
        normalizedTime = state.NormalizedTime;
        return state.IsName(name);
    }

    /// <summary>
    /// The length in seconds of the first clip of the animator's controller named clip; 0 when the animator,
    /// the name or the controller is missing, or no clip has that name.
    /// </summary>
    public static float GetClipAnimalLength(Animator? animator, string? clip)
    {
        if (!EngineObject.Alive(animator) || string.IsNullOrEmpty(clip) || animator.RuntimeAnimatorController is not { } controller)
        {
            return 0f;
        }

        foreach (var candidate in controller.AnimationClips)
        {
            if (string.Equals(candidate.Name, clip, StringComparison.Ordinal))
            {
                return candidate.Length;
            }
        }

        return 0f;
    }

    /// <summary>Layer 0's current state: its length times its normalised time (the seconds played, loops included).</summary>
    public static float GetAnimatorSurplusLength(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var state = animator.GetCurrentAnimatorStateInfo(0);
        return state.Length * state.NormalizedTime;
    }
}
