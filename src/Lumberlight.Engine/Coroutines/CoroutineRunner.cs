/*
 * Keeps the running coroutines and moves each on once its wait is over. Start runs a routine to
 * its first yield at once, Run makes the pass for the frame, and both use Advance, which turns the
 * yielded object into wait state on the coroutine. Finished routines stay listed until the pass
 * ends, so indexes hold while routines start others.
 */
namespace Lumberlight.Engine;

/// <summary>Advances every running coroutine once per frame, after Update, in the order they were started.</summary>
internal sealed class CoroutineRunner(GameClock clock)
{
    private readonly List<Coroutine> _running = [];

    public int Count => _running.Count;

    public Coroutine Start(Component owner, System.Collections.IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        (owner.Coroutines ??= []).Add(coroutine);
        // Must follow the Add above, since Advance takes a routine that finishes at once off the
        // owner's list again.
        Advance(coroutine);
        if (!coroutine.IsDone)
        {
            _running.Add(coroutine);
        }

        return coroutine;
    }

    public void Run()
    {
        // Routines started during the pass land beyond this count and wait for the next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            // An owner inactive in the hierarchy ends its routine for good; it does not pause it.
            if (c.IsDone || !IsOwnerAlive(c))
            {
                c.Stop();
                continue;
            }

            // Started (or resumed) earlier in this frame: what it yielded counts from the next frame on.
            if (c.AdvancedInFrame == clock.frameCount || c.WaitingFor is { IsDone: false })
            {
                continue;
            }

            if (c.ResumeWhen is not null && !c.ResumeWhen())
            {
                continue;
            }

            // Zero means no timed wait.
            if (c.ResumeAt > 0 && CurrentTime(c) < c.ResumeAt - 1e-9)
            {
                continue;
            }

            Advance(c);
        }

        ResumeWaiters(count);
        _running.RemoveAll(static c => c.IsDone);
    }

    // A routine waiting for another one that ended later in this frame's pass goes on in this frame too.
    private void ResumeWaiters(int count)
    {
        var resumed = true;
        // Repeats for chains: if A waits for B and B for C, C's end resumes B, and if B then ends,
        // the next round resumes A.
        for (var round = 0; resumed && round < count; round++)
        {
            resumed = false;
            for (var i = 0; i < count; i++)
            {
                var c = _running[i];
                if (c.WaitingFor is { IsDone: true } && !c.IsDone && c.AdvancedInFrame != clock.frameCount && IsOwnerAlive(c))
                {
                    Advance(c);
                    resumed = true;
                }
            }
        }
    }

    private void Advance(Coroutine c)
    {
        c.AdvancedInFrame = clock.frameCount;
        c.WaitingFor = null;
        c.ResumeWhen = null;
        c.ResumeAt = 0;
        if (!c.MoveNext(out var yielded))
        {
            c.Owner.Coroutines?.Remove(c);
            return;
        }

        // Anything else, null included, sets no wait, so the routine goes on next frame.
        switch (yielded)
        {
            case WaitForSeconds w:
                c.Realtime = false;
                // A negative wait counts as zero.
                c.ResumeAt = clock.TimeAsDouble + Math.Max(0f, w.Seconds);
                break;
            case WaitForSecondsRealtime r:
                c.Realtime = true;
                c.ResumeAt = clock.UnscaledTimeAsDouble + Math.Max(0f, r.Seconds);
                break;
            case WaitUntil u:
                c.ResumeWhen = u.Condition;
                break;
            case Coroutine other:
                c.WaitingFor = other;
                break;
        }
    }

    private double CurrentTime(Coroutine c) => c.Realtime ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble;

    private static bool IsOwnerAlive(Coroutine c) =>
        !c.Owner.IsDestroyed && c.Owner.gameObject.activeInHierarchy;
}
