using System.Numerics;
using System.Runtime.CompilerServices;
using Lumberlight.Engine.Jobs;

namespace Vetrik.FoW;

/// <summary>
/// Computes the fog alpha of every vertex of one cell from the revealers: 1 is full fog, smaller is clearer,
/// and close to a revealer the value goes below 0 (it is not clamped). Several revealers take the smallest value.
/// The job owns none of its buffers. <see cref="Execute"/> runs over blocks of vertices in vector registers and
/// gives, bit for bit, what <see cref="ExecutePlain"/> gives: the same single-precision operations in the same
/// order, the same not-a-number behaviour.
/// </summary>
public readonly struct FogPlaneJob : IJob
{
    // Vertices deinterleaved on the stack at a time; the revealers run over each block in turn.
    private const int ChunkVertices = 1024;

    private readonly NativeArray<Vector3> _fogPlaneVertices;
    private readonly float _fowPlaneHeight;
    private readonly NativeArray<Vector3> _revealersPositions;
    private readonly NativeArray<float> _revealersRadius;
    private readonly NativeArray<float> _revealForces;
    private readonly float _edgeSharpness;
    private readonly NativeArray<float> _fogPlaneAlphaResult;

    public FogPlaneJob(
        NativeArray<float> fogPlaneAlphaResult,
        NativeArray<Vector3> fogPlaneVertices,
        float fowPlaneHeight,
        NativeArray<Vector3> revealersPositions,
        NativeArray<float> revealersRadius,
        NativeArray<float> revealForces,
        float edgeSharpness)
    {
        if (fogPlaneAlphaResult.Length != fogPlaneVertices.Length)
        {
            throw new ArgumentException(
                "The fog job needs one result per vertex: " + fogPlaneAlphaResult.Length + " results for " + fogPlaneVertices.Length + " vertices.");
        }

        if (revealersRadius.Length != revealersPositions.Length || revealForces.Length != revealersPositions.Length)
        {
            throw new ArgumentException(
                "The fog job needs a radius and a force for every revealer: " + revealersPositions.Length + " positions, "
                + revealersRadius.Length + " radii, " + revealForces.Length + " forces.");
        }

        _fogPlaneVertices = fogPlaneVertices;
        _fowPlaneHeight = fowPlaneHeight;
        _revealersPositions = revealersPositions;
        _revealersRadius = revealersRadius;
        _revealForces = revealForces;
        _edgeSharpness = edgeSharpness;
        _fogPlaneAlphaResult = fogPlaneAlphaResult;
        _fogPlaneAlphaResult.AsSpan().Fill(1f);
    }

    [SkipLocalsInit]
    public void Execute()
    {
        var vertices = _fogPlaneVertices.AsReadOnlySpan();
        var result = _fogPlaneAlphaResult.AsSpan();
        if (!Vector.IsHardwareAccelerated || vertices.Length < Vector<float>.Count)
        {
            ExecutePlain();
            return;
        }

        var positions = _revealersPositions.AsReadOnlySpan();
        var radii = _revealersRadius.AsReadOnlySpan();
        var forces = _revealForces.AsReadOnlySpan();
        // Every element read is written first: the blocks need no clearing.
        var room = Math.Min(ChunkVertices, (vertices.Length + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count);
        Span<float> x = stackalloc float[room];
        Span<float> dy2 = stackalloc float[room];
        Span<float> z = stackalloc float[room];
        Span<float> alpha = stackalloc float[room];
        for (var start = 0; start < vertices.Length; start += ChunkVertices)
        {
            var count = Math.Min(ChunkVertices, vertices.Length - start);
            var padded = (count + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
            for (var j = 0; j < padded; j++)
            {
                if (j < count)
                {
                    var v = vertices[start + j];
                    var dy = v.Y - _fowPlaneHeight;
                    x[j] = v.X;
                    dy2[j] = dy * dy;
                    z[j] = v.Z;
                }
                else
                {
                    x[j] = dy2[j] = z[j] = 0f;
                }
            }

            Kernel(x[..padded], dy2[..padded], z[..padded], alpha[..padded], positions, radii, forces, _edgeSharpness);
            alpha[..count].CopyTo(result.Slice(start, count));
        }
    }

    /// <summary>The formula written plainly, one vertex and one revealer at a time: the reference the fast path must match.</summary>
    public void ExecutePlain()
    {
        var v = _fogPlaneVertices.AsReadOnlySpan();
        var p = _revealersPositions.AsReadOnlySpan();
        var radius = _revealersRadius.AsReadOnlySpan();
        var force = _revealForces.AsReadOnlySpan();
        var result = _fogPlaneAlphaResult.AsSpan();
        var h = _fowPlaneHeight;
        var s = _edgeSharpness;
        for (var j = 0; j < v.Length; j++)
        {
            result[j] = 1f;
        }

        for (var i = 0; i < p.Length; i++)
        {
            for (var j = 0; j < v.Length; j++)
            {
                var dx = v[j].X - p[i].X;
                var dy = v[j].Y - h;
                var dz = v[j].Z - p[i].Z;
                var d2 = ((dx * dx) + (dy * dy)) + (dz * dz);
                var a = ((d2 / force[i]) - s) / (radius[i] * radius[i]);
                result[j] = result[j] < a ? result[j] : a;
            }
        }
    }

    /// <summary>
    /// Four vectors of vertices at a time with their running minimum in registers, every revealer over them.
    /// The comparison keeps the running value only when it is less than the new one, so a not-a-number
    /// value replaces it, as in the plain loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kernel(
        ReadOnlySpan<float> x,
        ReadOnlySpan<float> dy2,
        ReadOnlySpan<float> z,
        Span<float> alpha,
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<float> radii,
        ReadOnlySpan<float> forces,
        float sharpness)
    {
        var width = Vector<float>.Count;
        var vectors = x.Length / width;
        var s = new Vector<float>(sharpness);
        var one = Vector<float>.One;
        var b = 0;
        for (; b + 4 <= vectors; b += 4)
        {
            var o = b * width;
            var x0 = new Vector<float>(x[o..]);
            var x1 = new Vector<float>(x[(o + width)..]);
            var x2 = new Vector<float>(x[(o + (2 * width))..]);
            var x3 = new Vector<float>(x[(o + (3 * width))..]);
            var y0 = new Vector<float>(dy2[o..]);
            var y1 = new Vector<float>(dy2[(o + width)..]);
            var y2 = new Vector<float>(dy2[(o + (2 * width))..]);
            var y3 = new Vector<float>(dy2[(o + (3 * width))..]);
            var z0 = new Vector<float>(z[o..]);
            var z1 = new Vector<float>(z[(o + width)..]);
            var z2 = new Vector<float>(z[(o + (2 * width))..]);
            var z3 = new Vector<float>(z[(o + (3 * width))..]);
            var a0 = one;
            var a1 = one;
            var a2 = one;
            var a3 = one;
            for (var i = 0; i < positions.Length; i++)
            {
                var px = new Vector<float>(positions[i].X);
                var pz = new Vector<float>(positions[i].Z);
                var f = new Vector<float>(forces[i]);
                var r2 = new Vector<float>(radii[i] * radii[i]);
                a0 = Step(a0, x0, y0, z0, px, pz, f, s, r2);
                a1 = Step(a1, x1, y1, z1, px, pz, f, s, r2);
                a2 = Step(a2, x2, y2, z2, px, pz, f, s, r2);
                a3 = Step(a3, x3, y3, z3, px, pz, f, s, r2);
            }

            a0.CopyTo(alpha[o..]);
            a1.CopyTo(alpha[(o + width)..]);
            a2.CopyTo(alpha[(o + (2 * width))..]);
            a3.CopyTo(alpha[(o + (3 * width))..]);
        }

        for (; b < vectors; b++)
        {
            var o = b * width;
            var x0 = new Vector<float>(x[o..]);
            var y0 = new Vector<float>(dy2[o..]);
            var z0 = new Vector<float>(z[o..]);
            var a0 = one;
            for (var i = 0; i < positions.Length; i++)
            {
                var r2 = new Vector<float>(radii[i] * radii[i]);
                a0 = Step(a0, x0, y0, z0, new Vector<float>(positions[i].X), new Vector<float>(positions[i].Z), new Vector<float>(forces[i]), s, r2);
            }

            a0.CopyTo(alpha[o..]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Step(
        Vector<float> running,
        Vector<float> x,
        Vector<float> dy2,
        Vector<float> z,
        Vector<float> px,
        Vector<float> pz,
        Vector<float> force,
        Vector<float> sharpness,
        Vector<float> radius2)
    {
        var dx = x - px;
        var dz = z - pz;
        var d2 = ((dx * dx) + dy2) + (dz * dz);
        var a = ((d2 / force) - sharpness) / radius2;
        return Vector.ConditionalSelect(Vector.LessThan(running, a), running, a);
    }
}
