using System.Runtime.InteropServices;

namespace Lumberlight.Engine.Tweens;

/// <summary>
/// Tweens and pauses one after another on one timeline (<see cref="Join"/> runs one alongside the last appended).
/// Build it in the frame it is made, before it runs; the tweens put in it are driven by it alone. Looping
/// restarts from the beginning: the tweens go back to their start values and play again with them. Its ease,
/// Linear unless set, shapes the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceEntry> _entries = [];
    private double _cursor;
    private double _lastStart;

    internal Sequence()
        : base(null, 0f) => Ease = Ease.Linear;

    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Place(tween, _cursor);
        _lastStart = _cursor;
        _cursor += tween.TotalLength;
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckBuilding();
        if (float.IsFinite(seconds) && seconds > 0f)
        {
            _cursor += seconds;
            Length = Math.Max(Length, _cursor);
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its end (every loop).</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Place(new CallbackTween(callback), _cursor);
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> from the start of the last appended tween.</summary>
    public Sequence Join(Tween tween)
    {
        Place(tween, _lastStart);
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> from <paramref name="atSeconds"/> into the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        Place(tween, float.IsFinite(atSeconds) && atSeconds > 0f ? atSeconds : 0.0);
        return this;
    }

    internal override void GotoLocal(double position)
    {
        MarkStarted();
        var atEnd = position >= Length;
        var p = Ease == Ease.Linear || Length <= 0.0 ? position : Length * Easing.Evaluate(Ease, (float)(position / Length));
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (e.Done || (!atEnd && p < e.Start))
            {
                continue;
            }

            if (atEnd || p >= e.End)
            {
                e.Done = true;
                e.Tween.NestedFinish();
            }
            else
            {
                e.Tween.NestedGoto(p - e.Start);
            }

            if (!IsActive)
            {
                return;
            }
        }
    }

    internal override void Rewind()
    {
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            entries[i].Tween.NestedReset();
            entries[i].Done = false;
        }
    }

    internal override bool HasDestroyedTarget()
    {
        foreach (var e in _entries)
        {
            if (e.Tween.HasDestroyedTarget())
            {
                return true;
            }
        }

        return false;
    }

    internal override bool Targets(object target)
    {
        foreach (var e in _entries)
        {
            if (e.Tween.Targets(target))
            {
                return true;
            }
        }

        return false;
    }

    private void Place(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckBuilding();
        if (tween == this || tween.Parent is not null || tween.HasStarted || !tween.IsActive)
        {
            throw new InvalidOperationException("A tween joins one sequence only, before it has run.");
        }

        if (tween.Loops < 0)
        {
            Log.Warning("A tween looping without end plays once inside a sequence");
            tween.Loops = 1;
        }

        tween.Parent = this;
        var end = start + tween.TotalLength;
        _entries.Add(new SequenceEntry { Tween = tween, Start = start, End = end });
        Length = Math.Max(Length, end);
    }

    private void CheckBuilding()
    {
        if (HasStarted || !IsActive)
        {
            throw new InvalidOperationException("A sequence is built before it runs.");
        }
    }
}
