/*
 * Drops world height so that planning runs on flat vectors, whose Y holds world z.
 */
using System.Numerics;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>Positions on the ground: world x and z as a 2-vector.</summary>
internal static class Flat
{
    public static Vector2 Of(Vector3 world) => new(world.X, world.Z);

    public static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        // Points that coincide give zero, where dividing 0 by 0 would give NaN.
        return length > 1e-5f ? d / length : Vector2.Zero;
    }

    /// <summary>
    /// A positive quarter turn takes (1, 0) to (0, 1), from x towards z.
    /// </summary>
    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
