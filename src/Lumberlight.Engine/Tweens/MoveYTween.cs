namespace Lumberlight.Engine.Tweens;

/// <summary>The world y of a transform; x and z are left as they are at each step.</summary>
internal sealed class MoveYTween(Transform transform, float end, float duration) : Tween(transform, duration)
{
    private float _start;

    protected override void Startup() => _start = transform.position.Y;

    protected override void Apply(float t)
    {
        var p = transform.position;
        p.Y = Lerp(_start, end, t);
        transform.position = p;
    }
}
