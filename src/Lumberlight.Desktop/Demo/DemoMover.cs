/*
 * Places its object on a horizontal circle from the current time alone, adding nothing up between
 * frames, so uneven frame lengths cause no drift.
 */
using System.Numerics;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Demo;

/// <summary>Walks its object round a circle, facing the way it goes.</summary>
internal sealed class DemoMover : Component
{
    public Vector3 center;
    public float radius = 3f;
    public float degreesPerSecond = 40f;

    protected override void Update()
    {
        // At 40 degrees per second one lap takes 9 seconds.
        var angle = Time.time * degreesPerSecond * Mathf.Deg2Rad;
        var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
        transform.position = center + offset;
        // This is the derivative of the offset, hence the direction of travel while radius and
        // speed are positive: at angle 0 the object stands at +z of the centre and faces +x.
        transform.rotation = Rotations.LookRotation(new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)), Vector3.UnitY);
    }
}
