namespace Lumberlight.Engine.Animation;

/// <summary>Advances every enabled animator once per frame, after Update and coroutines, by scaled time.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> _animators = [];
    private Animator[] _snapshot = new Animator[16];

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    protected internal override void AfterUpdate()
    {
        var count = _animators.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Animator[count * 2];
        }

        _animators.CopyTo(_snapshot);
        var dt = Host.Clock.deltaTime;
        for (var i = 0; i < count; i++)
        {
            var a = _snapshot[i];
            if (a.isActiveAndEnabled)
            {
                a.Tick(dt);
            }
        }

        Array.Clear(_snapshot, 0, count);
    }
}
