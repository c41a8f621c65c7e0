using System.Collections;
using Lumberlight.Engine;

namespace Vetrik.Pool;

/// <summary>On a pooled template: gives the object back to the pool a fixed time of game time after each activation.</summary>
public sealed class ReleaseAfterDelay : Component
{
    public Poolable? poolable;
    public float secondsBeforeDelay;

    protected override void OnEnable() => StartCoroutine(ReleaseRoutine());

    private IEnumerator ReleaseRoutine()
    {
        yield return new WaitForSeconds(secondsBeforeDelay);
        poolable?.Release();
    }
}
