/*
 * Blends a graphic's colour from its value at Startup to an end colour.
 */
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tweens;

internal sealed class GraphicColorTween(Graphic graphic, Color end, float duration) : Tween(graphic, duration)
{
    private Color _start;

    protected override void Startup() => _start = graphic.color;

    /// <summary>
    /// Sets alpha too, overwriting what a GraphicFadeTween applied before it.
    /// </summary>
    protected override void Apply(float t) => graphic.color = new Color(
        Lerp(_start.r, end.r, t),
        Lerp(_start.g, end.g, t),
        Lerp(_start.b, end.b, t),
        Lerp(_start.a, end.a, t));
}
