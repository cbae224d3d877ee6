namespace PetHost.Engine.Tweening;

/// <summary>
/// A timeline of tweens, pauses and callbacks that play one after another. Appended tweens leave their
/// runner and are timed by the sequence from then on.
/// </summary>
/// <remarks>
/// A sequence that stays alive after completing (auto-kill off) plays on when something is appended to it
/// later, from where it stopped: a rolling score keeps one sequence and appends a roll per change. Such a
/// sequence loops by restarting only (its children cannot play backward), and a looping sequence cannot
/// grow once it has started. Killing a sequence kills its children.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = [];
    private float duration;
    private int renderedLoop;

    internal Sequence()
    {
    }

    /// <inheritdoc/>
    public override float CycleDuration => duration;

    /// <summary>The number of tweens, intervals and callbacks appended.</summary>
    public int Count => items.Count;

    /// <summary>Appends a tween that starts when everything before it has played. The tween must be new (not started, not in a sequence) and finite.</summary>
    public Sequence Append(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!tween.IsActive || tween.HasStarted || tween.Parent is not null)
        {
            throw new ArgumentException("Only a new tween that has not started and is in no sequence can be appended.", nameof(tween));
        }

        if (float.IsPositiveInfinity(tween.TotalDuration))
        {
            throw new ArgumentException("A tween that loops for ever cannot be appended to a sequence.", nameof(tween));
        }

        for (var ancestor = (Tween?)this; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ReferenceEquals(ancestor, tween))
            {
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
            }
        }

        EnsureCanGrow();
        tween.Runner?.Detach(tween);
        tween.Parent = this;
        AddItem(new Item(duration, tween.TotalDuration) { Tween = tween });
        return this;
    }

    /// <summary>Appends a pause of seconds.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is a finite number of seconds of at least 0.");
        }

        EnsureCanGrow();
        AddItem(new Item(duration, seconds));
        return this;
    }

    /// <summary>Appends a callback that runs when everything before it has played.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureCanGrow();
        AddItem(new Item(duration, 0f) { Callback = callback });
        return this;
    }

    /// <summary>Kills the children that are for target, here and in nested sequences; returns how many.</summary>
    internal int KillChildrenOf(object target, bool complete)
    {
        var killed = 0;
        foreach (var item in items.ToArray())
        {
            if (item.Tween is not { IsActive: true } child)
            {
                continue;
            }

            if (child.IsFor(target))
            {
                child.Kill(complete);
                killed++;
            }
            else if (child is Sequence nested)
            {
                killed += nested.KillChildrenOf(target, complete);
            }
        }

        return killed;
    }

    internal override void Rewind()
    {
        base.Rewind();
        RewindItems();
        renderedLoop = 0;
    }

    /// <inheritdoc/>
    protected override void Render(float progress, int loop)
    {
        if (loop > renderedLoop)
        {
            // A restart: finish the cycle that ended (its last callbacks and completions), then play again from the top.
            PlayTo(duration);
            if (!IsActive)
            {
                return;
            }

            RewindItems();
            renderedLoop = loop;
        }

        PlayTo(progress * duration);
    }

    /// <inheritdoc/>
    protected override void OnKilled()
    {
        foreach (var item in items)
        {
            item.Tween?.KillQuietly();
        }
    }

    /// <inheritdoc/>
    protected override void ValidateLoops(int loops, LoopType loopType)
    {
        if (loopType == LoopType.Yoyo)
        {
            throw new ArgumentException("A sequence loops by restarting only.", nameof(loopType));
        }

        if (HasStarted && loops != Loops)
        {
            throw new InvalidOperationException("A sequence's loops cannot change once it has started.");
        }
    }

    private void PlayTo(float time)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (time < item.Start)
            {
                break;
            }

            if (item.Callback is not null)
            {
                if (!item.Fired)
                {
                    item.Fired = true;
                    item.Callback();
                }
            }
            else if (item.Tween is { IsActive: true, IsComplete: false } child)
            {
                if (child.TargetGone)
                {
                    child.KillQuietly();
                }
                else
                {
                    // Past the item's end its full length is played, so sums of float starts never leave a child short of completing.
                    child.Goto(time >= item.End ? child.TotalDuration : time - item.Start);
                }
            }

            if (!IsActive)
            {
                return;
            }
        }
    }

    private void RewindItems()
    {
        foreach (var item in items)
        {
            item.Fired = false;
            item.Tween?.Rewind();
        }
    }

    private void EnsureCanGrow()
    {
        if (!IsActive)
        {
            throw new InvalidOperationException("The sequence was killed; nothing can be appended to it.");
        }

        if (HasStarted && Loops != 1)
        {
            throw new InvalidOperationException("A looping sequence cannot grow once it has started.");
        }
    }

    private void AddItem(Item item)
    {
        items.Add(item);
        duration = item.End;
        if (IsComplete)
        {
            Resume();
        }
    }

    private sealed class Item(float start, float length)
    {
        public float Start { get; } = start;

        public float End { get; } = start + length;

        public Tween? Tween { get; init; }

        public Action? Callback { get; init; }

        public bool Fired { get; set; }
    }
}
