/*
 * Stores centre and half size and derives the corners on each call. Growing a box therefore takes
 * minimum and maximum corners and converts them back through FromMinMax. The type is immutable, so
 * Encapsulate and Transformed return a new box.
 */
using System.Numerics;

namespace Lumberlight.Engine;

/// <summary>An axis-aligned box in world space, given by its centre and its half size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;

    /// <summary>
    /// The boxes must overlap on all three axes; equality counts, so boxes that merely touch
    /// intersect.
    /// </summary>
    public bool Intersects(Bounds other) =>
        min.X <= other.max.X && max.X >= other.min.X &&
        min.Y <= other.max.Y && max.Y >= other.min.Y &&
        min.Z <= other.max.Z && max.Z >= other.min.Z;

    /// <summary>
    /// A default Bounds is a point at the origin, so growing from one keeps the origin inside.
    /// </summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>The box that holds this local box after it has been moved by <paramref name="localToWorld"/>.</summary>
    public Bounds Transformed(Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(center, localToWorld);
        // Absolute values keep opposite signs from cancelling: extents (1, 1, 1) turned 45° about
        // Z become about (1.41, 1.41, 1).
        var e = new Vector3(
            (MathF.Abs(localToWorld.M11) * extents.X) + (MathF.Abs(localToWorld.M21) * extents.Y) + (MathF.Abs(localToWorld.M31) * extents.Z),
            (MathF.Abs(localToWorld.M12) * extents.X) + (MathF.Abs(localToWorld.M22) * extents.Y) + (MathF.Abs(localToWorld.M32) * extents.Z),
            (MathF.Abs(localToWorld.M13) * extents.X) + (MathF.Abs(localToWorld.M23) * extents.Y) + (MathF.Abs(localToWorld.M33) * extents.Z));
        return new Bounds(c, e);
    }
}
