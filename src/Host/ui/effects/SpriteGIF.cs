using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Plays a sequence of sprites on its image, each for its own number of seconds, looping or stopping on
/// the last. A long frame time advances several frames at once and keeps the remainder, so the sequence
/// keeps its pace at any frame rate.
/// </summary>
public sealed class SpriteGIF : Behaviour
{
    public List<Frame> frames = [];
    public bool UseSpriteSize = true;
    public bool UseSpritePivot;
    public bool Loop = true;
    public bool AutoPlay = true;

    public int index;
    public float time;
    public float total;
    public bool playing;

    private Image? image;

    /// <summary>Starts again from the first frame.</summary>
    public void Play()
    {
        index = 0;
        time = 0f;
        playing = true;
    }

    public void Stop() => playing = false;

    /// <summary>Shows the first frame.</summary>
    public void Reset()
    {
        index = 0;
        time = 0f;
        if (frames.Count > 0)
        {
            Show(0);
        }
    }

    /// <summary>Stops on a frame.</summary>
    public void SetFrame(int frame)
    {
        Stop();
        if (frame >= 0 && frame < frames.Count)
        {
            index = frame;
            time = 0f;
            Show(frame);
        }
    }

    protected override void OnCreate()
    {
        image = GetComponent<Image>();
        total = TotalTime();
        Reset();
        playing = AutoPlay;
    }

    protected override void OnUpdate()
    {
        if (playing)
        {
            Step(Time.DeltaTime);
        }
    }

    /// <summary>Advances the sequence by seconds (what a frame does with its frame time).</summary>
    public void Step(float seconds)
    {
        time += seconds;
        // Summed again each step, so frames set from code after creation play too.
        total = TotalTime();
        if (frames.Count <= 1 || total <= 0f)
        {
            return;
        }

        if (index >= frames.Count)
        {
            index = 0;
        }

        var shown = index;
        while (time > frames[index].time)
        {
            time -= frames[index].time;
            if (index + 1 < frames.Count)
            {
                index++;
                continue;
            }

            playing = Loop;
            if (!Loop)
            {
                break;
            }

            index = 0;
        }

        if (index != shown)
        {
            Show(index);
        }
    }

    private float TotalTime()
    {
        var sum = 0f;
        foreach (var frame in frames)
        {
            sum += frame.time;
        }

        return sum;
    }

    private void Show(int frame)
    {
        if (image is null || !image.IsAlive)
        {
            return;
        }

        var sprite = frames[frame].sprite;
        image.Sprite = sprite;
        if (!UseSpriteSize || sprite is null)
        {
            return;
        }

        var node = image.RectTransform;
        node.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        if (UseSpritePivot)
        {
            var size = sprite.BoundsSize * sprite.PixelsPerUnit;
            node.Pivot = new Vector2(sprite.Pivot.X / size.X, sprite.Pivot.Y / size.Y);
        }
    }

    /// <summary>One sprite of the sequence and the seconds it stays on screen.</summary>
    [Serializable]
    public sealed class Frame
    {
        public Sprite? sprite;
        public float time;
    }
}
