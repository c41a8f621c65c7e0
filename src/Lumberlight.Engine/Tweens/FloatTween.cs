namespace Lumberlight.Engine.Tweens;

/// <summary>Any float reached through a getter and a setter.</summary>
internal sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration, object? target)
    : Tween(target, duration)
{
    private float _start;

    protected override void Startup() => _start = getter();

    protected override void Apply(float t) => setter(Lerp(_start, end, t));
}
