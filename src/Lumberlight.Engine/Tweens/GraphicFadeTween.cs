using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tweens;

/// <summary>The alpha of an image's or a text's colour.</summary>
internal sealed class GraphicFadeTween(Graphic graphic, float end, float duration) : Tween(graphic, duration)
{
    private float _start;

    protected override void Startup() => _start = graphic.color.a;

    protected override void Apply(float t) => graphic.color = graphic.color with { a = Lerp(_start, end, t) };
}
