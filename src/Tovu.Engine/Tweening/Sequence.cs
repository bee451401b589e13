namespace Tovu.Engine.Tweening;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline. <see cref="Append"/> starts a tween when
/// everything before it has ended; <see cref="Join"/> starts it together with the tween appended
/// last. Tweens placed here are driven by the sequence alone: its clock (scaled or unscaled) is
/// theirs. If any target of the sequence is removed, the whole sequence stops without callbacks.
/// Sequences play linearly; ease the tweens inside them instead. Set a tween's delay before
/// placing it: its length is taken when it is placed.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public float at;
        public Tween? tween;
        public Action? callback;
        public bool done;
    }

    readonly List<Item> _items = new();
    float _end;
    float _lastAppendAt;

    internal Sequence() => ease = Ease.Linear;

    public override float Duration => _end;

    /// <summary>Adds a tween that starts when everything placed so far has ended.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendAt = _end;
        return Insert(_end, tween);
    }

    /// <summary>Adds a tween that starts together with the tween appended last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendAt, tween);

    /// <summary>Adds a tween at a given time on the sequence's timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        CheckOpen();
        tween.AssertStartable();
        tween.owner = this;
        Place(new Item { at = MathF.Max(0f, atPosition), tween = tween });
        _end = MathF.Max(_end, MathF.Max(0f, atPosition) + tween.FullDuration);
        return this;
    }

    /// <summary>Adds a pause after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds < 0f || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval cannot be negative.");
        CheckOpen();
        _end += seconds;
        _lastAppendAt = _end;
        return this;
    }

    /// <summary>Adds a call made when the timeline reaches the end of everything placed so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        Place(new Item { at = _end, callback = callback });
        return this;
    }

    void CheckOpen()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence has already completed or been killed.");
    }

    // Items stay ordered by start time (stable), so one long step plays them in timeline order.
    void Place(Item item)
    {
        var i = _items.Count;
        while (i > 0 && _items[i - 1].at > item.at) i--;
        _items.Insert(i, item);
    }

    internal override void ApplyEase(Ease value)
    {
        if (value != Ease.Linear) throw new NotSupportedException("Sequences play linearly; set the ease on the tweens inside.");
    }

    internal override void KillSilently()
    {
        base.KillSilently();
        foreach (var item in _items) item.tween?.KillSilently();
    }

    private protected override TweenStep Render(float local)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (local < item.at) break;
            if (item.done) continue;
            if (item.callback != null)
            {
                item.done = true;
                RunCallback(item.callback, "sequence callback");
            }
            else
            {
                var tween = item.tween!;
                var step = tween.Goto(MathF.Min(local - item.at, tween.FullDuration));
                if (step == TweenStep.TargetLost) return TweenStep.TargetLost;
                if (step != TweenStep.Running) item.done = true;
            }
            if (!IsActive) return TweenStep.Killed;
        }
        return local >= _end ? TweenStep.Completed : TweenStep.Running;
    }
}
