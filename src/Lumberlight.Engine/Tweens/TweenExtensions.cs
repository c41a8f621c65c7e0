namespace Lumberlight.Engine.Tweens;

/// <summary>Settings, chained as <c>Tween.MoveY(t, 2f, 1f).SetEase(Ease.InOutSine).SetLoops(-1)</c>.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times, each restarting from the beginning; -1 loops without end. Set it before appending to a sequence.</summary>
    public static T SetLoops<T>(this T tween, int loops)
        where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        return tween;
    }

    /// <summary>Called once when the last loop ends, or on Kill(complete: true); never for a plain Kill.</summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs by unscaled time, so also while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> every value stays where it is now and OnComplete is
    /// not called; with it the tween jumps to its end and calls OnComplete. A tween inside a sequence kills the
    /// whole sequence. Killing no tween (a handle never made) or one that has ended does nothing.
    /// </summary>
    public static void Kill(this Tween? tween, bool complete = false) => tween?.Stop(complete);

    /// <summary>Resumes a paused tween (tweens play from the start; calling this on a playing one does nothing).</summary>
    public static T Play<T>(this T tween)
        where T : Tween
    {
        tween.Root.IsPaused = false;
        return tween;
    }

    public static T Pause<T>(this T tween)
        where T : Tween
    {
        tween.Root.IsPaused = true;
        return tween;
    }
}
