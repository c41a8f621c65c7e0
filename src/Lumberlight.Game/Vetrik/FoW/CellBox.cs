/*
 * Folds a fog cell's vertices into limits per axis in one pass; FogCell keeps the result for its
 * test of whether any light reaches the cell.
 */
using System.Numerics;

namespace Vetrik.FoW;

/// <summary>The box around a fog cell's world-space vertices, and whether they are all finite.</summary>
internal readonly record struct CellBox(float MinX, float MaxX, float MinY, float MaxY, float MinZ, float MaxZ, int Vertices, bool Finite)
{
    public static CellBox Of(ReadOnlySpan<Vector3> vertices)
    {
        // Opposite infinities let the first vertex set both limits; with no vertices they stay
        // inverted and Finite is false.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var finite = true;
        foreach (var v in vertices)
        {
            finite &= float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return new CellBox(min.X, max.X, min.Y, max.Y, min.Z, max.Z, vertices.Length, finite && vertices.Length > 0);
    }
}
