using Lumberlight.Engine;
using Lumberlight.Engine.Tweens;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>
/// The damage frame over the screen: while pulsing it rests, flares up to <see cref="hitImageAlpha"/> and
/// falls back to transparent, over and over; stopping fades it out.
/// </summary>
public class SpriteFader : Component
{
    /// <summary>Seconds at rest at the start of every pulse.</summary>
    public const float RestTime = 0.35f;

    public CanvasGroup? damageFrame;
    public float hitMoveBackDuration = 0.1f;
    public float hitReturnToPlaceDuration = 0.4f;
    public float hitImageAlpha = 0.1f;

    private Sequence? _mySequence;

    /// <summary>Whether the pulse loop is running.</summary>
    public bool IsPulsing => _mySequence is { IsActive: true };

    /// <summary>Starts the endless pulse. A pulse already running is replaced, so two loops never fight over the frame.</summary>
    public void Fading()
    {
        if (damageFrame is null)
        {
            return;
        }

        _mySequence?.Kill();
        _mySequence = Tween.Sequence();
        _mySequence.AppendInterval(RestTime);
        _mySequence.Append(Tween.Fade(damageFrame, hitImageAlpha, hitMoveBackDuration));
        _mySequence.Append(Tween.Fade(damageFrame, 0f, hitReturnToPlaceDuration));
        _mySequence.SetLoops(-1).Play();
    }

    /// <summary>Ends the pulse where it stands and fades the frame out.</summary>
    public void StopFading()
    {
        if (damageFrame is null)
        {
            return;
        }

        _mySequence?.Kill();
        _mySequence = null;
        Tween.Fade(damageFrame, 0f, hitReturnToPlaceDuration);
    }

    protected override void OnDestroy()
    {
        _mySequence?.Kill();
        _mySequence = null;
    }
}
