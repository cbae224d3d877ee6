using PetHost.Engine.Core;

namespace PetHost.Engine.Animation;

/// <summary>
/// Plays its controller's states on the bones below its node: every frame, in the animation step between
/// the routines and the late updates, the current state's time advances by the frame's delta × speed and
/// the state's clip poses the bones (so late updates can still override them, and skinned meshes drawn
/// afterwards follow). An animator starts in its controller's first state.
/// </summary>
public sealed class Animator : Behaviour
{
    [PersistentField]
    private AnimatorController? runtimeAnimatorController;

    [PersistentField]
    private AnimatorCullingMode cullingMode;

    [PersistentField]
    private float speed = 1f;

    private AnimatorState? state;
    private float stateTime;
    private AnimationClip? boundClip;
    private Transform?[] bones = [];

    /// <summary>The states it plays; setting one starts over in its first state.</summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => runtimeAnimatorController;
        set
        {
            runtimeAnimatorController = value;
            state = null;
            stateTime = 0f;
        }
    }

    /// <summary>Whether it animates while unseen.</summary>
    public AnimatorCullingMode CullingMode
    {
        get => cullingMode;
        set => cullingMode = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown culling mode.");
    }

    /// <summary>How fast time runs for it: 1 is normal, 0 holds the pose.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be finite.");
    }

    /// <summary>
    /// Switches to the named state ("Idle" or "Base Layer.Idle"). With a normalised time, the state starts
    /// there; without one a new state starts at its beginning and the current state goes on. An unknown name
    /// is reported as a warning and changes nothing. Only layer 0 exists (−1 means it too).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        CheckLayer(layer);
        var next = runtimeAnimatorController?.FindState(stateName);
        if (next is null)
        {
            EngineLog.LogWarning($"Animator on '{Name}' has no state '{stateName}' to play.");
            return;
        }

        var restart = !ReferenceEquals(next, CurrentState);
        state = next;
        if (float.IsFinite(normalizedTime))
        {
            stateTime = normalizedTime * next.Clip.Length;
        }
        else if (restart)
        {
            stateTime = 0f;
        }
    }

    /// <summary>What layer 0 plays now; an empty name and zeros when there is no state.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        if (CurrentState is not { } current)
        {
            return new AnimatorStateInfo(string.Empty, 0f, 0f, false, 0f);
        }

        var length = current.Clip.Length;
        return new AnimatorStateInfo(current.Name, length, length > 0f ? stateTime / length : 0f, current.Clip.IsLooping, current.Speed);
    }

    /// <summary>Advances the current state by deltaTime seconds (times the speeds) and poses the bones.</summary>
    public void Update(float deltaTime)
    {
        if (CurrentState is not { } current || current.Clip.IsDestroyed)
        {
            return;
        }

        stateTime += deltaTime * speed * current.Speed;
        Pose(current.Clip);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => AnimationSystem.For(SceneObject.World).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => AnimationSystem.For(SceneObject.World).Remove(this);

    /// <summary>The state playing: the one chosen last, else the controller's first.</summary>
    private AnimatorState? CurrentState
    {
        get
        {
            if (state is null && EngineObject.Alive(runtimeAnimatorController))
            {
                state = runtimeAnimatorController.DefaultState;
            }

            return state;
        }
    }

    private void Pose(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        if (!ReferenceEquals(clip, boundClip) || bones.Length != tracks.Count)
        {
            boundClip = clip;
            bones = new Transform?[tracks.Count];
        }

        var time = clip.ClipTime(stateTime);
        for (var i = 0; i < tracks.Count; i++)
        {
            // Bones are looked up once and again only after one went away (a part swapped for another).
            var bone = bones[i];
            if (!EngineObject.Alive(bone))
            {
                bone = bones[i] = tracks[i].Path.Length == 0 ? Transform : Transform.Find(tracks[i].Path);
            }

            if (bone is not null)
            {
                AnimationClip.Apply(tracks[i], bone, time);
            }
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is not (-1 or 0))
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "An animator has one layer, 0.");
        }
    }
}
