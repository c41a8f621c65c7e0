/*
 * Fades a canvas group's alpha to an end value.
 */
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tweens;

internal sealed class GroupFadeTween(CanvasGroup group, float end, float duration) : Tween(group, duration)
{
    private float _start;

    /// <summary>
    /// Read here, so alpha changes made after construction still count.
    /// </summary>
    protected override void Startup() => _start = group.alpha;

    protected override void Apply(float t) => group.alpha = Lerp(_start, end, t);
}
