using System.Numerics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tweens;

/// <summary>Entry points: each makes a tween that plays from this frame on the current host.</summary>
public abstract partial class Tween
{
    /// <summary>An empty sequence; fill it in this frame.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Fades a canvas group's alpha to <paramref name="endAlpha"/>.</summary>
    public static Tween Fade(CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Register(new GroupFadeTween(group, endAlpha, duration));
    }

    /// <summary>Fades the alpha of an image's or a text's colour to <paramref name="endAlpha"/>.</summary>
    public static Tween Fade(Graphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Register(new GraphicFadeTween(graphic, endAlpha, duration));
    }

    /// <summary>Changes an image's or a text's colour to <paramref name="end"/>.</summary>
    public static Tween ColorTo(Graphic graphic, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Register(new GraphicColorTween(graphic, end, duration));
    }

    /// <summary>Moves a transform's world y to <paramref name="endY"/>, leaving x and z alone.</summary>
    public static Tween MoveY(Transform transform, float endY, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new MoveYTween(transform, endY, duration));
    }

    /// <summary>Moves a transform to a world position.</summary>
    public static Tween Move(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new Vector3Tween(transform, end, duration, scale: false));
    }

    /// <summary>Scales a transform's local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new Vector3Tween(transform, end, duration, scale: true));
    }

    /// <summary>Turns a transform to the world rotation given by Euler angles in degrees.</summary>
    public static Tween RotateTo(Transform transform, Vector3 endEulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new RotateTween(transform, Rotations.Euler(endEulerDegrees), duration));
    }

    /// <summary>
    /// Punches a transform's local scale: out by <paramref name="punch"/>, then back and forth about the start
    /// with shrinking swings, ending exactly at the start scale. <paramref name="vibrato"/> is swings per second
    /// (at least two in all); <paramref name="elasticity"/> (0..1) is how far each swing goes past the start,
    /// as a share of the one before.
    /// </summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new PunchScaleTween(transform, punch, duration, vibrato, elasticity));
    }

    /// <summary>Tweens any float; <paramref name="target"/> is what IsTweening and Kill(target) match.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Register(new FloatTween(getter, setter, end, duration, target));
    }

    /// <summary>Whether a tween that is neither killed nor complete changes <paramref name="target"/> (alone or inside a sequence).</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return GameHost.Current?.FindSystem<TweenSystem>()?.IsTweening(target) ?? false;
    }

    /// <summary>
    /// Kills the tween behind a handle, as <see cref="TweenExtensions.Kill"/> does: 1 when it was still active,
    /// 0 for no handle or one that has ended. A handle is never taken for a target.
    /// </summary>
    public static int Kill(Tween? tween, bool complete = false) => tween is not null && tween.Stop(complete) ? 1 : 0;

    /// <summary>
    /// Kills every tween (and every sequence holding one) that changes <paramref name="target"/>; returns how many.
    /// A tween given here is killed as a handle.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Tween tween)
        {
            // A handle held as an object is still a handle, not something being tweened.
            return Kill(tween, complete);
        }

        return GameHost.Current?.FindSystem<TweenSystem>()?.Kill(target, complete) ?? 0;
    }

    /// <summary>Kills every tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => GameHost.Current?.FindSystem<TweenSystem>()?.KillAll(complete) ?? 0;

    /// <summary>
    /// Kills every tween made before frame <paramref name="frame"/> (a frame count); those made in that frame or
    /// later play on. Returns how many.
    /// </summary>
    public static int KillAllMadeBefore(int frame, bool complete = false) =>
        GameHost.Current?.FindSystem<TweenSystem>()?.KillAll(complete, frame) ?? 0;

    private static T Register<T>(T tween)
        where T : Tween
    {
        TweenSystem.Current.Add(tween);
        return tween;
    }
}
