using Lumberlight.Engine;
using Vetrik.Pool;

namespace Game.Scripts;

/// <summary>On a pooled template: gives the object back to the pool as soon as the level is won or lost.</summary>
public sealed class ReleaseOnLevelEnd : Component
{
    public Poolable? poolable;

    protected override void Awake() => poolable ??= GetComponent<Poolable>();

    protected override void OnEnable()
    {
        LevelManager.Level.WinEvent += Release;
        LevelManager.Level.LoseEvent += Release;
    }

    protected override void OnDisable()
    {
        LevelManager.Level.WinEvent -= Release;
        LevelManager.Level.LoseEvent -= Release;
    }

    public void Release() => poolable?.Release();
}
