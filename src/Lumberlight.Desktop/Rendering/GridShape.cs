using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// A mesh that is a flat, regular, axis-aligned grid facing up (as <see cref="MeshBuilder.Plane"/> makes it),
/// placed in the world: the world position of its first vertex, the world spacing along x and z, and the
/// number of vertices along a side.
/// </summary>
internal readonly record struct GridShape(Vector3 Origin, float StepX, float StepZ, int Side)
{
    private const float Tolerance = 1e-4f;

    /// <summary>Reads the grid of <paramref name="mesh"/> placed by <paramref name="world"/>; false when it is no such grid.</summary>
    public static bool TryRead(Mesh mesh, in Matrix4x4 world, out GridShape shape)
    {
        shape = default;
        var count = mesh.vertexCount;
        var side = (int)MathF.Round(MathF.Sqrt(count));
        if (side < 2 || side * side != count || mesh.indexCount != (side - 1) * (side - 1) * 6 || !IsAxisAligned(world))
        {
            return false;
        }

        var v = mesh.vertices;
        var n = mesh.normals;
        var v0 = v[0];
        var dx = v[1] - v0;
        var dz = v[side] - v0;
        if (!(dx.X > Tolerance) || !(dz.Z > Tolerance) || MathF.Abs(dx.Y) + MathF.Abs(dx.Z) > Tolerance
            || MathF.Abs(dz.X) + MathF.Abs(dz.Y) > Tolerance)
        {
            return false;
        }

        var slack = Tolerance * MathF.Max(1f, MathF.Max(dx.X, dz.Z) * side);
        for (var z = 0; z < side; z++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = (z * side) + x;
                var expected = v0 + (dx * x) + (dz * z);
                if (Vector3.DistanceSquared(v[i], expected) > slack * slack || MathF.Abs(n[i].Y - 1f) > 1e-3f)
                {
                    return false;
                }
            }
        }

        shape = new GridShape(Vector3.Transform(v0, world), dx.X * world.M11, dz.Z * world.M33, side);
        return true;
    }

    private static bool IsAxisAligned(in Matrix4x4 m) =>
        MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32) < Tolerance
        && m.M11 > 0f && m.M22 > 0f && m.M33 > 0f && MathF.Abs(m.M14) + MathF.Abs(m.M24) + MathF.Abs(m.M34) < Tolerance;
}
