using System.Numerics;
using Lumberlight.Engine;

namespace Vetrik.FoW;

/// <summary>
/// A light in the fog: while enabled it clears the fog around it and makes hiders near it visible.
/// The fire network sets its radius and force from the fire's health.
/// </summary>
public class FogRevealer : Component
{
    /// <summary>Reach of the light; never below 0.</summary>
    public float radius = 10f;

    /// <summary>Strength of the light, from 0.01 to 1.</summary>
    public float revealForce = 1f;

    private Transform? _transform;

    /// <summary>World position of the revealer's object.</summary>
    public Vector3 Position => (_transform ?? transform).position;

    /// <summary>A negative value (or not a number) is stored as 0.</summary>
    public float Radius
    {
        get => radius;
        set => radius = value > 0f ? value : 0f;
    }

    /// <summary>Held between 0.01 and 1; not a number is stored as 0.01.</summary>
    public float RevealForce
    {
        get => revealForce;
        set => revealForce = value > 1f ? 1f : value >= 0.01f ? value : 0.01f;
    }

    protected override void Awake() => _transform = transform;

    protected override void OnEnable() => FogOfWar.AddRevealer(this);

    protected override void OnDisable() => FogOfWar.RemoveRevealer(this);

    protected override void OnDestroy() => FogOfWar.RemoveRevealer(this);
}
