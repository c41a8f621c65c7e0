using Lumberlight.Engine;

namespace Game.Scripts;

/// <summary>Puts the camera rig on its target's position at the end of every frame; children give the offset.</summary>
public class TargetFollower : Component
{
    public Transform? target;

    private Transform? _cachedPlacement;

    protected override void Awake() => _cachedPlacement = transform;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed || _cachedPlacement is null)
        {
            return;
        }

        _cachedPlacement.position = target.position;
    }
}
