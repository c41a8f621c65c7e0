/*
 * Checks the job that gives each vertex of a fog cell its alpha from the revealers around it, and
 * the tests that let a cell be skipped when no light reaches it. The rule the numbers follow is
 * (d² / force − sharpness) / radius², with the smallest value kept, starting from 1. Run copies
 * managed arrays into native buffers, runs either Execute or ExecutePlain and copies the result
 * out. ExecutePlain is the yardstick: the fast path has to give the same bits, including for
 * infinities and not-a-number values.
 */
using System.Numerics;
using Lumberlight.Engine.Jobs;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.FoW;

public sealed class FogPlaneJobTests
{
    /// <summary>
    /// The fog plane's height, passed to each job that Run builds. It is not zero, so a calculation
    /// that left the plane out would show in the results.
    /// </summary>
    private const float Height = 2f;

    /// <summary>
    /// With radius 10, force 1 and sharpness 1 the value is (d² − 1) / 100: a distance of 5 gives
    /// 24 / 100, and (10, 1) gives d² = 101 and exactly 1. At distance 30 the formula gives 8.99,
    /// but the starting value 1 is smaller and stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -0.01f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(5f, 0f, 0.24f)]
    [InlineData(10f, 0f, 0.99f)]
    [InlineData(10f, 1f, 1f)]
    [InlineData(30f, 0f, 1f)]
    public void One_revealer_clears_by_the_square_of_the_distance(float across, float along, float expected)
    {
        // Distances measured on the plane: the revealer stands 3 units above it and its height is not used.
        var alphas = Run([new Vector3(across - 4f, Height, along + 6f)], [(new Vector3(-4f, Height + 3f, 6f), 10f, 1f)]);
        Assert.Equal(expected, alphas[0]);
    }

    [Fact]
    public void Without_revealers_everything_is_full_fog()
    {
        var alphas = Run([Vector3.Zero, new Vector3(5f, Height, 5f), new Vector3(1f, 9f, 1f)], []);
        Assert.Equal([1f, 1f, 1f], alphas);
    }

    [Fact]
    public void Overlapping_revealers_give_the_smaller_value_not_a_sum()
    {
        // The vertex is 5 units from the first light and 3 from the second, which give 0.24 and
        // 0.08; the smaller one is expected.
        var alphas = Run(
            [new Vector3(5f, Height, 0f)],
            [(new Vector3(0f, 0f, 0f), 10f, 1f), (new Vector3(8f, 0f, 0f), 10f, 1f)]);
        Assert.Equal((9f - 1f) / 100f, alphas[0]);
    }

    [Fact]
    public void A_radius_of_zero_gives_infinities_and_not_a_number_and_a_later_revealer_replaces_them()
    {
        Vector3[] vertices = [new Vector3(3f, Height, 0f), new Vector3(0.5f, Height, 0f), new Vector3(1f, Height, 0f)];
        // With radius 0 the division is by zero and the sign of d² − 1 decides: 9 − 1 gives plus
        // infinity, which loses to the starting 1; 0.25 − 1 gives minus infinity; 1 − 1 gives 0 /
        // 0, not a number.
        var alone = Run(vertices, [(Vector3.Zero, 0f, 1f)]);
        Assert.Equal(1f, alone[0]);
        Assert.Equal(float.NegativeInfinity, alone[1]);
        Assert.True(float.IsNaN(alone[2]));

        // The not-a-number value fails the comparison, so the next revealer's value takes its place.
        var then = Run(vertices, [(Vector3.Zero, 0f, 1f), (new Vector3(20f, 0f, 0f), 20f, 1f)]);
        // Minus infinity is below anything the second light can give, so it stays. The third
        // vertex is 19 units from that light, hence 361 in the expected value.
        Assert.Equal(float.NegativeInfinity, then[1]);
        Assert.Equal((361f - 1f) / 400f, then[2]);
    }

    [Fact]
    public void A_vertex_above_the_plane_adds_its_height_to_the_distance()
    {
        // 3 across and 4 above the plane give d² = 9 + 16 = 25. The height is measured from the
        // plane, not from the revealer, which stands at 0 here.
        var alphas = Run([new Vector3(3f, Height + 4f, 0f)], [(Vector3.Zero, 10f, 1f)]);
        Assert.Equal((25f - 1f) / 100f, alphas[0]);
    }

    /// <summary>
    /// The sizes include no vertices at all, a single one, and odd counts such as 7, 13, 41 and
    /// 169, which leave a remainder if the work is done in blocks of an even size.
    /// </summary>
    [Theory]
    [InlineData(169, 64, 1)]
    [InlineData(13, 7, 2)]
    [InlineData(7, 3, 3)]
    [InlineData(41, 16, 4)]
    [InlineData(1, 5, 5)]
    [InlineData(0, 4, 6)]
    [InlineData(2500, 33, 7)]
    public void The_fast_path_matches_the_plain_formula_bit_for_bit(int vertexCount, int revealerCount, int seed)
    {
        var random = new Random(seed);
        var vertices = new Vector3[vertexCount];
        for (var j = 0; j < vertexCount; j++)
        {
            // Whole-number places now and then, so that radius-0 revealers meet d2 = force × sharpness exactly.
            vertices[j] = j % 5 == 0
                ? new Vector3(random.Next(-4, 5), Height, random.Next(-4, 5))
                : new Vector3((random.NextSingle() * 40f) - 20f, Height + (random.NextSingle() - 0.5f), (random.NextSingle() * 40f) - 20f);
        }

        var revealers = new (Vector3, float, float)[revealerCount];
        for (var i = 0; i < revealerCount; i++)
        {
            // Every fourth light has radius 0 and a whole-number place, to meet the whole-number
            // vertices at exact distances. The others have a force of at least 0.01, which keeps
            // it away from zero.
            revealers[i] = i % 4 == 0
                ? (new Vector3(random.Next(-3, 4), 0f, random.Next(-3, 4)), 0f, 1f)
                : (new Vector3((random.NextSingle() * 40f) - 20f, random.NextSingle(), (random.NextSingle() * 40f) - 20f), random.NextSingle() * 12f, 0.01f + (random.NextSingle() * 0.99f));
        }

        // The last revealer has radius 0 and stands one unit from vertex 0: that vertex ends as not a number.
        var sharpness = seed % 3 == 0 ? 0.37f + seed : 1f;
        if (vertexCount > 0 && revealerCount > 0)
        {
            // These two writes replace random values and must come after both loops. The squared
            // distance is exactly 1, so with sharpness 1 the last light gives 0 / 0, and no later
            // light is left to replace it.
            vertices[0] = new Vector3(1f, Height, 0f);
            revealers[^1] = (Vector3.Zero, 0f, 1f);
        }

        var fast = Run(vertices, revealers, sharpness, plain: false);
        var plain = Run(vertices, revealers, sharpness, plain: true);
        for (var j = 0; j < vertexCount; j++)
        {
            // Bits are compared because a not-a-number value is never equal to itself under ==,
            // while 0 and −0 are equal although their bits differ.
            Assert.True(
                BitConverter.SingleToInt32Bits(fast[j]) == BitConverter.SingleToInt32Bits(plain[j]),
                "vertex " + j + ": " + fast[j] + " against " + plain[j]);
        }

        // Seeds divisible by 3 use another sharpness, with which vertex 0 gets an infinity
        // instead, so the check is left out for them.
        if (revealerCount > 0 && vertexCount > 0 && sharpness == 1f)
        {
            Assert.True(float.IsNaN(plain[0]));
        }
    }

    [Theory]
    [InlineData(11, 1f, 0f)]
    [InlineData(12, 0.5f, 0.3f)]
    [InlineData(13, 1f, -2.5f)]
    [InlineData(14, 0.01f, 7f)]
    public void Lights_far_from_a_cell_and_lights_at_the_edge_of_reaching_it_give_the_plain_formulas_values(int seed, float force, float sharpness)
    {
        // One cell's 13 × 13 vertices; lights scattered near and far, and lights placed so that their value at
        // the cell's nearest vertex is 1 within a few units in the last place, on either side.
        var random = new Random(seed);
        var vertices = new Vector3[169];
        for (var j = 0; j < vertices.Length; j++)
        {
            // The cell spans x from 30 to 36 and z from −12 to −6. Odd seeds lift it 0.25 above
            // the plane, so that the height term takes part as well.
            vertices[j] = new Vector3(30f + (j % 13 * 0.5f), Height + (seed % 2 * 0.25f), -12f + (j / 13 * 0.5f));
        }

        var revealers = new List<(Vector3, float, float)>();
        for (var i = 0; i < 40; i++)
        {
            revealers.Add((new Vector3((random.NextSingle() * 120f) - 30f, 0f, (random.NextSingle() * 120f) - 70f), 1f + (random.NextSingle() * 9f), force));
        }

        var dy2 = (double)(vertices[0].Y - Height) * (vertices[0].Y - Height);
        for (var k = -6; k <= 6; k++)
        {
            var radius = 2f + k + 6.5f;
            // Setting the formula to 1 and solving for distance gives d² = (radius² + sharpness) ×
            // force; taking off the height part leaves the distance across the plane at which the
            // light just stops clearing.
            var reach = Math.Sqrt((((radius * radius) + sharpness) * force) - dy2);
            // Each step of k moves the light by about one part in ten million, close to the
            // resolution of a float near 1; negative k puts it slightly inside its reach, positive
            // k slightly outside.
            var offset = (float)reach * (1f + (k * 1e-7f));
            revealers.Add((new Vector3(30f - offset, 0f, -12f + (k + 6)), radius, force));
            revealers.Add((new Vector3(36f + offset, 0f, -6f), radius, force));
        }

        var lights = revealers.ToArray();
        AssertSameBits(Run(vertices, lights, sharpness, plain: true), Run(vertices, lights, sharpness));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(4f, float.PositiveInfinity)]
    public void A_far_light_after_a_not_a_number_value_still_replaces_it(float radius, float force)
    {
        // The first light leaves vertex 0 at not a number (or infinity); the far lights after it take its place, as in the plain loop.
        var vertices = new Vector3[32];
        for (var j = 0; j < vertices.Length; j++)
        {
            vertices[j] = new Vector3(j * 0.25f, Height, 0f);
        }

        // A far light may not be skipped merely because its value is above 1. With radius 0 the
        // first light leaves vertex 0 at 0 / 0; the second then gives (500000 − 1) / 9 ≈ 55555,
        // which is kept because the third gives a larger value.
        var lights = new[]
        {
            (new Vector3(1f, 0f, 0f), radius, force),
            (new Vector3(500f, 0f, 500f), 3f, 1f),
            (new Vector3(-400f, 0f, 90f), 2f, 0.5f),
        };
        var plain = Run(vertices, lights, 1f, plain: true);
        AssertSameBits(plain, Run(vertices, lights, 1f));
        // A value above 1 can only be a far light's, taken in place of a not-a-number one.
        if (!float.IsInfinity(force))
        {
            Assert.Contains(plain, a => a > 1f);
        }
    }

    [Fact]
    public void Hundreds_of_lights_beyond_what_fits_on_the_stack_give_the_same_values()
    {
        var random = new Random(5);
        var vertices = new Vector3[169];
        for (var j = 0; j < vertices.Length; j++)
        {
            vertices[j] = new Vector3(j % 13 * 0.5f, Height, j / 13 * 0.5f);
        }

        var lights = new (Vector3, float, float)[700];
        for (var i = 0; i < lights.Length; i++)
        {
            // Radii of at least 1 and forces of at least 0.01 keep the values finite, so this test
            // is about the number of lights alone.
            lights[i] = (new Vector3((random.NextSingle() * 200f) - 100f, 0f, (random.NextSingle() * 200f) - 100f), 1f + (random.NextSingle() * 10f), 0.01f + random.NextSingle());
        }

        AssertSameBits(Run(vertices, lights, 1f, plain: true), Run(vertices, lights, 1f));
    }

    /// <summary>
    /// A cell that no light reaches is left as it is (full fog) instead of being computed: that may be said only
    /// when the plain formula gives exactly 1 at every vertex. Lights at the edge of reaching the cell, within a
    /// few units in the last place on either side, above and beside it; one light that cannot give a number.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 0.3f, 0.25f)]
    [InlineData(1f, -2.5f, 2f)]
    [InlineData(0.01f, 7f, 0f)]
    public void A_cell_is_said_out_of_reach_only_when_every_vertex_is_full_fog(float force, float sharpness, float height)
    {
        var vertices = new Vector3[169];
        for (var j = 0; j < vertices.Length; j++)
        {
            vertices[j] = new Vector3(30f + (j % 13 * 0.5f), Height + height, -12f + (j / 13 * 0.5f));
        }

        // The box stands for all 169 vertices in the reach check, which is why a dark answer is
        // compared with every vertex's plain value below.
        var box = CellBox.Of(vertices);
        var dy2 = (double)height * height;
        var outOfReach = 0;
        // Steps of 10⁻⁷ round the edge, of 10⁻³ round the frame's reach box (1 % out), and far.
        var steps = Enumerable.Range(-40, 81).Select(k => k * 1e-7f).Concat(Enumerable.Range(-30, 61).Select(k => k * 1e-3f)).Concat([-1e-3f, 1e-4f, 1e-3f, 0.5f]);
        foreach (var step in steps)
        {
            var radius = 8.5f;
            var reach = Math.Sqrt((((radius * radius) + sharpness) * force) - dy2);
            var offset = (float)reach * (1f + step);
            // The first place faces the middle of the cell's left edge, so the nearest vertex is
            // exactly the offset away. The second lies diagonally off a corner, where the true
            // distance is √2 times the offset even though x and z are each only one offset away.
            foreach (var at in new[] { new Vector3(30f - offset, 0f, -9f), new Vector3(36f + offset, 0f, -12f - offset) })
            {
                // A second light farther out on the same side, so that the frame's reach box ends at the first light's reach.
                var away = at.X < 30f ? new Vector3(-20f, 0f, 0f) : new Vector3(20f, 0f, -20f);
                var lights = new[] { (at, radius, force), (at + away, 2f, force) };
                using var p = new Owned<Vector3>(Array.ConvertAll(lights, r => r.Item1));
                using var r = new Owned<float>(Array.ConvertAll(lights, r => r.Item2));
                using var f = new Owned<float>(Array.ConvertAll(lights, r => r.Item3));
                var frame = FogPlaneJob.ReachOf(p.Buffer.AsReadOnlySpan(), r.Buffer.AsReadOnlySpan(), f.Buffer.AsReadOnlySpan(), sharpness);
                Assert.NotNull(frame);
                var plain = Run(vertices, lights, sharpness, plain: true);
                // The same question is asked with and without the box drawn round the whole
                // frame's lights; both answers have to keep the same promise.
                foreach (var dark in new[]
                {
                    FogPlaneJob.ReachesNothing(box, Height, p.Buffer.AsReadOnlySpan(), r.Buffer.AsReadOnlySpan(), f.Buffer.AsReadOnlySpan(), sharpness),
                    FogPlaneJob.ReachesNothing(box, Height, p.Buffer.AsReadOnlySpan(), r.Buffer.AsReadOnlySpan(), f.Buffer.AsReadOnlySpan(), sharpness, frame),
                })
                {
                    if (dark)
                    {
                        outOfReach++;
                        Assert.All(plain, a => Assert.Equal(BitConverter.SingleToInt32Bits(1f), BitConverter.SingleToInt32Bits(a)));
                    }
                    else if (step >= 1e-4f)
                    {
                        // Close to the edge a cell may be taken as reached although it is not,
                        // since that costs only the computing. From 10⁻⁴ beyond the reach, that
                        // answer is no longer accepted.
                        Assert.Fail("A light well out of reach of the cell was taken as reaching it: " + step + " beyond");
                    }
                }
            }
        }

        // There are 146 steps, two places and two calls, so 584 checks. The 33 steps from 10⁻⁴
        // upwards must all be dark, which already makes 132.
        Assert.InRange(outOfReach, 100, 600);

        // With a light of radius 0, however far, a vertex could take not a number: nothing is said out of reach.
        using var np = new Owned<Vector3>([new Vector3(500f, 0f, 500f)]);
        using var nr = new Owned<float>([0f]);
        using var nf = new Owned<float>([force]);
        Assert.False(FogPlaneJob.ReachesNothing(box, Height, np.Buffer.AsReadOnlySpan(), nr.Buffer.AsReadOnlySpan(), nf.Buffer.AsReadOnlySpan(), sharpness));
        // ReachOf answers null when it can give no box for the frame's lights, as with this radius
        // of 0.
        Assert.Null(FogPlaneJob.ReachOf(np.Buffer.AsReadOnlySpan(), nr.Buffer.AsReadOnlySpan(), nf.Buffer.AsReadOnlySpan(), sharpness));
    }

    [Fact]
    public void Buffers_of_different_lengths_are_refused()
    {
        using var result = new Owned<float>(3);
        using var vertices = new Owned<Vector3>(4);
        using var positions = new Owned<Vector3>(1);
        using var radii = new Owned<float>(1);
        using var forces = new Owned<float>(2);
        // Only the result length is wrong here, 3 against 4 vertices; the light buffers agree. The
        // second case has matching results and one force too many, so each throw has a single
        // cause.
        Assert.Throws<ArgumentException>(() => new FogPlaneJob(result.Buffer, vertices.Buffer, 0f, positions.Buffer, radii.Buffer, radii.Buffer, 1f));
        using var fourResults = new Owned<float>(4);
        Assert.Throws<ArgumentException>(() => new FogPlaneJob(fourResults.Buffer, vertices.Buffer, 0f, positions.Buffer, radii.Buffer, forces.Buffer, 1f));
    }

    private static void AssertSameBits(float[] plain, float[] fast)
    {
        for (var j = 0; j < plain.Length; j++)
        {
            Assert.True(
                BitConverter.SingleToInt32Bits(fast[j]) == BitConverter.SingleToInt32Bits(plain[j]),
                "vertex " + j + ": " + fast[j] + " against " + plain[j]);
        }
    }

    /// <summary>
    /// The using declarations free the native buffers when the method returns, so the result is
    /// copied to a managed array before that. An empty list of revealers simply gives buffers of
    /// length 0.
    /// </summary>
    private static float[] Run(Vector3[] vertices, (Vector3 Position, float Radius, float Force)[] revealers, float sharpness = 1f, bool plain = false)
    {
        using var v = new Owned<Vector3>(vertices);
        using var result = new Owned<float>(vertices.Length);
        using var p = new Owned<Vector3>(Array.ConvertAll(revealers, r => r.Position));
        using var r = new Owned<float>(Array.ConvertAll(revealers, r => r.Radius));
        using var f = new Owned<float>(Array.ConvertAll(revealers, r => r.Force));
        var job = new FogPlaneJob(result.Buffer, v.Buffer, Height, p.Buffer, r.Buffer, f.Buffer, sharpness);
        // Building the job must already fill the result with 1. Both paths rely on that start, and
        // it is also what a skipped cell or one without lights ends up with.
        Assert.All(result.Buffer.ToArray(), a => Assert.Equal(1f, a));
        if (plain)
        {
            job.ExecutePlain();
        }
        else
        {
            job.Execute();
        }

        return result.Buffer.ToArray();
    }

    /// <summary>
    /// Ties a native buffer to a using scope, so that it is freed even when an assertion throws
    /// partway through a test.
    /// </summary>
    private sealed class Owned<T> : IDisposable
        where T : unmanaged
    {
        public Owned(int length) => Buffer = new NativeArray<T>(length, Allocator.TempJob);

        public Owned(T[] values) => Buffer = new NativeArray<T>(values, Allocator.TempJob);

        public NativeArray<T> Buffer { get; }

        public void Dispose() => Buffer.Dispose();
    }
}
