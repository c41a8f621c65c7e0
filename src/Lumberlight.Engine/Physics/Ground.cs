using System.Numerics;

namespace Lumberlight.Engine.Physics;

/// <summary>
/// The level's floor: a wide, thick static box whose top face lies at the object's height, so nothing
/// falls through it. Put it on the "Ground" layer.
/// </summary>
public sealed class Ground : BoxCollider
{
    public Ground()
    {
        size = new Vector3(1000f, 10f, 1000f);
        center = new Vector3(0f, -5f, 0f);
    }

    /// <summary>Sizes the floor to a level's width (x) and depth (z), keeping its thickness.</summary>
    public void SetArea(float width, float depth) => size = new Vector3(width, size.Y, depth);
}
