using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace PetHost.Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a texture: <see cref="Texture"/> is the frame of the moment, and a
/// <see cref="RawImage"/> on the same object (or <see cref="TargetImage"/>) shows it.
/// </summary>
/// <remarks>
/// <para>Clips come from ".video" assets (a frame rate and PNG frame textures by asset path, which the content
/// build bundles like any other asset) or are made from PNG images at run time.</para>
/// <para>Use: set <see cref="Clip"/> (and <see cref="IsLooping"/>), call <see cref="Play"/>; <see cref="Pause"/>
/// keeps the position, <see cref="Stop"/> goes back to the start. Time advances with the game's unscaled frame
/// time, so a paused game (time scale 0) still plays an advert.</para>
/// <para><see cref="LoopPointReached"/> is raised each time the clip reaches its end: once at the end of a clip
/// that does not loop (the player then stops on its last frame), and at every turn of a looping one.</para>
/// <para>A frame that cannot be decoded is logged and the player stops (raising the event), so a broken clip
/// never leaves a caller waiting for its end.</para>
/// </remarks>
public sealed class VideoPlayer : Behaviour
{
    private VideoClip? clip;
    private int shownFrame = -1;

    /// <summary>Raised when the clip reaches its end (see the remarks).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The clip; changing it stops the player.</summary>
    public VideoClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            Stop();
        }
    }

    /// <summary>Whether the clip starts again at its end.</summary>
    public bool IsLooping { get; set; }

    /// <summary>Whether the clip is playing (not paused, stopped or finished).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The index of the frame shown, or -1 before any.</summary>
    public int Frame => shownFrame;

    /// <summary>The frame of the moment; none before the first frame is shown.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Where the frames show; default the <see cref="RawImage"/> on this object.</summary>
    public RawImage? TargetImage { get; set; }

    /// <summary>Starts or resumes playing; shows the current frame at once.</summary>
    public void Play()
    {
        if (clip == null)
        {
            EngineLog.LogWarning($"{SceneObject.Name}: the video player has no clip to play");
            return;
        }

        IsPlaying = true;
        Show(FrameAt(Time));
    }

    /// <summary>Stops playing and keeps the position.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Stops playing and goes back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
        shownFrame = -1;
    }

    /// <inheritdoc/>
    protected internal override void OnCreate() => TargetImage ??= GetComponent<RawImage>();

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        if (!IsPlaying || clip == null)
        {
            return;
        }

        Time += PetHost.Engine.Core.Time.UnscaledDeltaTime;
        if (Time >= clip.Length)
        {
            if (IsLooping)
            {
                Time %= clip.Length;
            }
            else
            {
                Time = clip.Length;
                IsPlaying = false;
            }

            Show(FrameAt(Time));
            LoopPointReached?.Invoke(this);
            return;
        }

        Show(FrameAt(Time));
    }

    private int FrameAt(double seconds) => Math.Clamp((int)(seconds * clip!.FrameRate), 0, clip.FrameCount - 1);

    private void Show(int index)
    {
        if (index == shownFrame)
        {
            return;
        }

        try
        {
            Texture = clip!.Frame(index);
        }
        catch (InvalidDataException e)
        {
            EngineLog.LogError($"{clip!.Name}: frame {index} cannot be shown: {e.Message}");
            IsPlaying = false;
            LoopPointReached?.Invoke(this);
            return;
        }

        shownFrame = index;
        if (TargetImage != null)
        {
            TargetImage.Texture = Texture;
        }
    }
}
