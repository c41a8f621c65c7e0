using System.Buffers;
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

    // The lights that reach a cell are gathered on the stack up to this many revealers, beyond in pooled arrays.
    private const int MaxStackLights = 256;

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
        var n = positions.Length;
        float[]? rented = null;
        var lights = n <= MaxStackLights ? stackalloc float[4 * n] : (rented = ArrayPool<float>.Shared.Rent(4 * n)).AsSpan(0, 4 * n);
        var lightX = lights[..n];
        var lightZ = lights.Slice(n, n);
        var lightForce = lights.Slice(2 * n, n);
        var lightRadius2 = lights.Slice(3 * n, n);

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

            var kept = GatherLights(x[..count], dy2[..count], z[..count], positions, radii, forces, lightX, lightZ, lightForce, lightRadius2);
            Kernel(x[..padded], dy2[..padded], z[..padded], alpha[..padded], lightX[..kept], lightZ[..kept], lightForce[..kept], lightRadius2[..kept], _edgeSharpness);
            alpha[..count].CopyTo(result.Slice(start, count));
        }

        if (rented is not null)
        {
            ArrayPool<float>.Shared.Return(rented);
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
    /// Copies, in order, the revealers that can bring some vertex of this cell below 1 into the light spans and
    /// returns how many; or all of them (with <c>r²</c> taken as the formula takes it) when leaving any out could
    /// change a result. A revealer whose value is at least 1 at every vertex never changes the running minimum,
    /// which starts at 1 and only falls, unless a not-a-number value is running: that takes a revealer with a
    /// zero, negative or non-finite force or radius, a non-finite position, sharpness, plane height or vertex,
    /// so with any of those nothing is left out. The test bounds the single-precision value from below with a
    /// margin (10⁻⁶ relative) far larger than its rounding.
    /// </summary>
    private int GatherLights(
        ReadOnlySpan<float> x,
        ReadOnlySpan<float> dy2,
        ReadOnlySpan<float> z,
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<float> radii,
        ReadOnlySpan<float> forces,
        Span<float> lightX,
        Span<float> lightZ,
        Span<float> lightForce,
        Span<float> lightRadius2)
    {
        Bounds(x, out var minX, out var maxX, out var finiteX);
        Bounds(z, out var minZ, out var maxZ, out var finiteZ);
        Bounds(dy2, out var minDy2, out _, out var finiteY);
        var finite = finiteX && finiteZ && finiteY && float.IsFinite(_edgeSharpness);
        for (var i = 0; i < positions.Length; i++)
        {
            var r2 = radii[i] * radii[i];
            finite &= float.IsFinite(positions[i].X) && float.IsFinite(positions[i].Z) && forces[i] > 0f && float.IsFinite(forces[i]) && r2 > 0f && float.IsFinite(r2);
        }

        var s = (double)_edgeSharpness;
        var kept = 0;
        for (var i = 0; i < positions.Length; i++)
        {
            var r2 = radii[i] * radii[i];
            if (finite && OutOfReach(minX, maxX, minZ, maxZ, minDy2, positions[i], forces[i], r2, s))
            {
                continue;
            }

            lightX[kept] = positions[i].X;
            lightZ[kept] = positions[i].Z;
            lightForce[kept] = forces[i];
            lightRadius2[kept] = r2;
            kept++;
        }

        return kept;
    }

    /// <summary>
    /// Whether no revealer can bring any vertex of a cell below 1, so that the job would give exactly 1 at every
    /// vertex: the test that leaves a revealer out of a block of vertices, made once for the box around all the
    /// cell's vertices (nearer to every revealer than any block inside it, so a revealer out of reach of the box
    /// is out of reach of every block), the vertical distance from the box's face nearest the plane. False whenever the
    /// kernel would leave nothing out (anything not finite), or would not run (too few vertices for a vector).
    /// </summary>
    internal static bool ReachesNothing(
        in CellBox box,
        float fogPlaneHeight,
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<float> radii,
        ReadOnlySpan<float> forces,
        float edgeSharpness,
        ReachBox? reach = null)
    {
        if (!box.Finite || !Vector.IsHardwareAccelerated || box.Vertices < Vector<float>.Count || !float.IsFinite(edgeSharpness))
        {
            return false;
        }

        // Every vertex's (y − h)² is finite when the farthest one's is (single-precision rounding keeps the order).
        var dy = MathF.Max(MathF.Abs(box.MaxY - fogPlaneHeight), MathF.Abs(box.MinY - fogPlaneHeight));
        if (!float.IsFinite(dy * dy))
        {
            return false;
        }

        // Outside the frame's reach box no light needs testing one by one.
        if (reach is { } r && (box.MaxX < r.MinX || box.MinX > r.MaxX || box.MaxZ < r.MinZ || box.MinZ > r.MaxZ))
        {
            return true;
        }

        // The least (y − h)² of any vertex is at least the nearer face's (0 when the plane cuts the box).
        var below = box.MinY - fogPlaneHeight;
        var above = fogPlaneHeight - box.MaxY;
        var minDy2 = below > 0f ? below * below : above > 0f ? above * above : 0f;
        var s = (double)edgeSharpness;
        for (var i = 0; i < positions.Length; i++)
        {
            var r2 = radii[i] * radii[i];
            var finite = float.IsFinite(positions[i].X) && float.IsFinite(positions[i].Z) && forces[i] > 0f && float.IsFinite(forces[i]) && r2 > 0f && float.IsFinite(r2);
            if (!finite || !OutOfReach(box.MinX, box.MaxX, box.MinZ, box.MaxZ, minDy2, positions[i], forces[i], r2, s))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The frame's lights once for all cells: the box, on the ground, outside which no light reaches any vertex.
    /// A light out of reach by a horizontal distance of √(1.01 × force × (r² + 2|sharpness|)) passes the
    /// test that leaves it out of a block by far (the 1 % dwarfs that test's 10⁻⁶ margins, and the box is made
    /// larger still against the double-precision rounding here), so a cell whose box lies outside this one needs
    /// no light-by-light test. Null when some light or the sharpness is not finite, or a force or radius is not
    /// above 0 (then nothing may be left out).
    /// </summary>
    internal static ReachBox? ReachOf(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> radii, ReadOnlySpan<float> forces, float edgeSharpness)
    {
        if (!float.IsFinite(edgeSharpness))
        {
            return null;
        }

        var s2 = 2d * Math.Abs((double)edgeSharpness);
        double minX = double.PositiveInfinity, maxX = double.NegativeInfinity, minZ = double.PositiveInfinity, maxZ = double.NegativeInfinity;
        for (var i = 0; i < positions.Length; i++)
        {
            var r2 = radii[i] * radii[i];
            if (!(float.IsFinite(positions[i].X) && float.IsFinite(positions[i].Z) && forces[i] > 0f && float.IsFinite(forces[i]) && r2 > 0f && float.IsFinite(r2)))
            {
                return null;
            }

            var reach = (Math.Sqrt(1.01 * forces[i] * (r2 + s2)) * 1.001) + 1e-3;
            minX = Math.Min(minX, positions[i].X - reach);
            maxX = Math.Max(maxX, positions[i].X + reach);
            minZ = Math.Min(minZ, positions[i].Z - reach);
            maxZ = Math.Max(maxZ, positions[i].Z + reach);
        }

        return new ReachBox(minX, maxX, minZ, maxZ);
    }

    /// <summary>
    /// Whether the revealer's value is at least 1 at every point of the box (its vertical distance at least
    /// √<paramref name="minDy2"/>), bounded from below with a margin (10⁻⁶ relative) far larger than single-precision rounding.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OutOfReach(double minX, double maxX, double minZ, double maxZ, double minDy2, Vector3 position, float force, float r2, double s)
    {
        const double Margin = 1e-6;
        var dx = Math.Max(0d, Math.Max(minX - position.X, position.X - maxX));
        var dz = Math.Max(0d, Math.Max(minZ - position.Z, position.Z - maxZ));
        var nearest = ((dx * dx) + minDy2 + (dz * dz)) * (1d - Margin);
        return (nearest / force * (1d - Margin)) - s - (Math.Abs(s) * Margin) >= r2 * (1d + Margin);
    }

    /// <summary>The least and greatest of the values, and whether all are finite (any infinity or not a number says no).</summary>
    private static void Bounds(ReadOnlySpan<float> values, out double min, out double max, out bool finite)
    {
        var width = Vector<float>.Count;
        var low = new Vector<float>(float.PositiveInfinity);
        var high = new Vector<float>(float.NegativeInfinity);
        var zero = Vector<float>.Zero;
        var j = 0;
        for (; j + width <= values.Length; j += width)
        {
            var v = new Vector<float>(values[j..]);
            low = Vector.Min(low, v);
            high = Vector.Max(high, v);
            zero += v * 0f;
        }

        var lo = float.PositiveInfinity;
        var hi = float.NegativeInfinity;
        var nothing = 0f;
        for (var k = 0; k < width; k++)
        {
            lo = MathF.Min(lo, low[k]);
            hi = MathF.Max(hi, high[k]);
            nothing += zero[k];
        }

        for (; j < values.Length; j++)
        {
            lo = MathF.Min(lo, values[j]);
            hi = MathF.Max(hi, values[j]);
            nothing += values[j] * 0f;
        }

        min = lo;
        max = hi;
        finite = nothing == 0f;
    }

    /// <summary>
    /// Four vectors of vertices at a time with their running minimum in registers, every gathered light (x, z, force, r²) over them.
    /// The comparison keeps the running value only when it is less than the new one, so a not-a-number
    /// value replaces it, as in the plain loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kernel(
        ReadOnlySpan<float> x,
        ReadOnlySpan<float> dy2,
        ReadOnlySpan<float> z,
        Span<float> alpha,
        ReadOnlySpan<float> lightX,
        ReadOnlySpan<float> lightZ,
        ReadOnlySpan<float> lightForce,
        ReadOnlySpan<float> lightRadius2,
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
            for (var i = 0; i < lightX.Length; i++)
            {
                var px = new Vector<float>(lightX[i]);
                var pz = new Vector<float>(lightZ[i]);
                var f = new Vector<float>(lightForce[i]);
                var r2 = new Vector<float>(lightRadius2[i]);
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
            for (var i = 0; i < lightX.Length; i++)
            {
                a0 = Step(a0, x0, y0, z0, new Vector<float>(lightX[i]), new Vector<float>(lightZ[i]), new Vector<float>(lightForce[i]), s, new Vector<float>(lightRadius2[i]));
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
