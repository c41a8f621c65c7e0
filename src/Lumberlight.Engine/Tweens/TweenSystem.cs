/*
 * Holds registered tweens in creation order and drives the top-level ones; a tween with a parent
 * is moved by its sequence instead. AfterUpdate advances each in turn, then compacts the list,
 * dropping ended and nested tweens. Until then these stay listed, so the queries and kills test
 * IsActive and Parent themselves.
 */
namespace Lumberlight.Engine.Tweens;

/// <summary>
/// Advances every playing tween once per frame after Update and coroutines: by the scaled delta time, or the
/// unscaled one for tweens that ask. Allocates nothing per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new(64);

    /// <summary>Top-level tweens that are neither killed nor complete.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal static TweenSystem Current =>
        (GameHost.Current ?? throw new InvalidOperationException("Tweens need a running game host.")).GetSystem<TweenSystem>();

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Parent is null && t.Targets(target))
            {
                return true;
            }
        }

        return false;
    }

    internal int Kill(object target, bool complete)
    {
        var n = 0;
        var count = _tweens.Count;
        // Completing a tween can run a callback that makes new ones; the count taken beforehand
        // spares those, and the second bound ends the walk if the list shrinks.
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && t.Targets(target))
            {
                t.Stop(complete);
                n++;
            }
        }

        return n;
    }

    internal int KillAll(bool complete, int madeBeforeFrame = int.MaxValue)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            // Strictly below: with 10, a tween made in frame 9 is killed and one made in frame 10
            // plays on.
            if (t.IsActive && t.Parent is null && t.CreatedFrame < madeBeforeFrame)
            {
                t.Stop(complete);
                n++;
            }
        }

        return n;
    }

    protected internal override void AfterUpdate()
    {
        var clock = Host.Clock;
        var frame = clock.frameCount;
        double scaled = clock.deltaTime;
        double unscaled = clock.unscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null)
            {
                continue;
            }

            // Tested before the pause check, so a paused tween also ends with its target; a
            // sequence ends when one of its tweens loses its target.
            if (t.HasDestroyedTarget())
            {
                t.Kill();
                continue;
            }

            if (t.IsPaused)
            {
                continue;
            }

            // A zero step still reads and shows the start values, and finishes a zero-length tween
            // in the frame it was made.
            t.Advance(t.CreatedFrame == frame ? 0.0 : t.IsUnscaled ? unscaled : scaled);
        }

        Compact();
    }

    protected internal override void Shutdown() => _tweens.Clear();

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsActive && t.Parent is null)
            {
                // Survivors slide down in order; write never passes read, so no unread entry is
                // overwritten.
                _tweens[write++] = t;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
