/*
 * Checks that the particle pass draws the spots alive in the current frame, and that its ways of
 * drawing them agree. Glow places still, long-lived particles before a fixed camera, so a spot
 * changes only when a test emits or clears it. One test changes the live set between frames and
 * probes each spot's middle through AssertShows. The others render the same scene twice through
 * WholeAndDrawn, as whole squares and then normally, and compare the pictures with AssertNear. The
 * renderer's switches belong to the shared window, so they outlast a test unless Dispose resets
 * them.
 */
using System.Numerics;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>The particle pass keeps its spots in a vertex buffer from frame to frame: each frame shows its own spots, no others.</summary>
public sealed class ParticleBufferPictureTests(RenderWindow window) : IClassFixture<RenderWindow>, IDisposable
{
    private const int W = RenderWindow.Width;
    private const int H = RenderWindow.Height;
    /// <summary>
    /// The camera's 0.1 grey as bytes: 25.5 rounded to 26. It is compared exactly, so it must
    /// change together with the colour in CameraFacingTheOrigin.
    /// </summary>
    private static readonly RlColor Background = new(26, 26, 26, 255);

    // Pixels per world unit on the plane through the origin, for the camera 5 units back with its 60° view.
    private static readonly float PerUnit = H / (2f * 5f * MathF.Tan(30f * MathF.PI / 180f));

    private readonly GameHost _host = new();

    public void Dispose()
    {
        // The fixture's renderer serves the next test too, which would otherwise inherit quads or
        // whole squares.
        window.Renderer.Particles.LargestPoint = -1f;
        window.Renderer.Particles.WholeSquares = false;
        _host.Dispose();
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachFrameShowsItsLiveSpotsAndNothingOfEarlierOnes(bool asQuads)
    {
        var particles = window.Renderer.Particles;
        // A limit of 0 leaves no spot small enough to be a point, which forces quads; -1 is the
        // value under which this test expects points.
        particles.LargestPoint = asQuads ? 0f : -1f;
        CameraFacingTheOrigin();
        // A grid of 20 × 10 spots, 0.4 units apart; three of them drawn first, then all (more than the buffer held).
        var spots = new List<(ParticleEffect Effect, Vector3 At)>();
        for (var i = 0; i < 200; i++)
        {
            // Spots 0.3 across stand 0.4 apart, so none reaches a neighbour's middle and a dead
            // spot's middle shows plain background. Spot 57 is column 17 of row 2, at (3, -1).
            var at = new Vector3(-3.8f + ((i % 20) * 0.4f), -1.8f + ((i / 20) * 0.4f), 0f);
            spots.Add((Glow(at, emit: i < 3), at));
        }

        AssertShows(window.Frame(_host), spots, live: i => i < 3);
        Assert.Equal(!asQuads, particles.DrewPoints);

        // The first three already hold a particle; emitting again would bring the count below to
        // 203.
        foreach (var (effect, _) in spots.Skip(3))
        {
            effect.Emit(1);
        }

        AssertShows(window.Frame(_host), spots, live: _ => true);
        Assert.Equal(200, particles.Drawn);

        // Every other spot dies.
        foreach (var (effect, _) in spots.Where((_, i) => i % 2 == 1))
        {
            effect.Clear();
        }

        // The live spots are now scattered through the list, so a leftover from the fuller frame
        // would show at an odd index.
        AssertShows(window.Frame(_host), spots, live: i => i % 2 == 0);

        // None at all, then one again.
        foreach (var (effect, _) in spots)
        {
            effect.Clear();
        }

        var empty = window.Frame(_host);
        Assert.All(empty, c => Assert.Equal(Background, c));
        // This spot has been cleared twice by now, so it also shows that a cleared effect can emit
        // again.
        spots[57].Effect.Emit(1);
        AssertShows(window.Frame(_host), spots, live: i => i == 57);
        Assert.Equal(1, particles.Drawn);
    }

    [DisplayFact]
    public void SpotsOfAnySizeOnScreenDrawnAsPointsLookAsTheirWholeSquares()
    {
        // From a fifth of a pixel to 14 pixels across, bright and faint, one across the window's edge.
        CameraFacingTheOrigin();
        for (var i = 0; i < 24; i++)
        {
            // Sizes are chosen in pixels and divided into world units; the last is 0.2 + 529 *
            // 0.025, about 13.4 pixels.
            var size = (0.2f + (i * i * 0.025f)) / PerUnit;
            Glow(new Vector3(-4.4f + (i * 0.38f), 0.31f * (i % 3), 0f), size, alpha: i % 2 == 0 ? 1f : 0.3f);
        }

        // The view ends 5 * tan 30° = 2.89 units up, so this centre lies above the edge and only
        // the lower part of the spot shows.
        Glow(new Vector3(0.4f, 3.05f, 0f), 0.5f);

        var (whole, drawn) = WholeAndDrawn();
        Assert.True(window.Renderer.Particles.DrewPoints);
        AssertNear(whole, drawn);
        // Two blank pictures would also match, so the spots must be seen to be there.
        Assert.True(whole.Count(c => !c.Equals(Background)) > 300, "the spots show");
    }

    [DisplayFact]
    public void SpotsWhoseCentresAreOutsideTheWindowShowTheirPartsInsideAtEveryEdgeAndCorner()
    {
        // Glows of 24 pixels and one of 60 (a torch's flame near the camera), centres 2 to 20 pixels outside.
        CameraFacingTheOrigin();
        var (halfWidth, halfHeight) = (W / 2f / PerUnit, H / 2f / PerUnit);
        var outside = 6f / PerUnit;
        for (var i = 0; i < 8; i++)
        {
            var (x, y) = (MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f));
            // Rounding turns the eight directions into -1, 0 or 1 on each axis, giving four edges
            // and four corners. Centres lie 6 pixels out, or 8.5 at a corner, within the glow's
            // radius of 12.
            var at = new Vector3(MathF.Round(x) * (halfWidth + outside), MathF.Round(y) * (halfHeight + outside), 0f);
            if (at.X == 0f)
            {
                // Slides the top and bottom glows off the middle of their edge, to x = -0.2 and
                // 0.6; the next step does the same for the sides.
                at.X = (i - 3) * 0.2f;
            }

            if (at.Y == 0f)
            {
                at.Y = (i - 3) * 0.1f;
            }

            Glow(at, 24f / PerUnit);
        }

        // With a radius of 30 pixels and its centre 20 below the window, its top 10 pixels reach
        // inside.
        Glow(new Vector3(-halfWidth * 0.5f, -halfHeight - (20f / PerUnit), 0f), 60f / PerUnit);

        var (whole, drawn) = WholeAndDrawn();
        Assert.True(window.Renderer.Particles.DrewPoints);
        AssertNear(whole, drawn);
        Assert.True(whole.Count(c => !c.Equals(Background)) > 400, "the spots' inside parts show");
    }

    [DisplayFact]
    public void AFrameWithASpotLargerThanTheLargestPointDrawsQuadsThatLookTheSame()
    {
        // 390 pixels across, two units ahead, with small ones round it; larger than the largest point the driver draws.
        CameraFacingTheOrigin();
        Glow(new Vector3(0.5f, 0.2f, -3f), 5f, alpha: 0.5f);
        Glow(new Vector3(-2f, 1f, 0f), 0.3f);
        Glow(new Vector3(2f, -1f, 0f), 0.6f);

        var (whole, drawn) = WholeAndDrawn();
        // Tells of the last frame rendered, which is the normal one, because WholeAndDrawn draws
        // the whole squares first.
        Assert.False(window.Renderer.Particles.DrewPoints);
        AssertNear(whole, drawn);
    }

    private (RlColor[] Whole, RlColor[] Drawn) WholeAndDrawn()
    {
        var particles = window.Renderer.Particles;
        particles.WholeSquares = true;
        var whole = window.Frame(_host);
        particles.WholeSquares = false;
        return (whole, window.Frame(_host));
    }

    private static void AssertNear(RlColor[] expected, RlColor[] actual)
    {
        for (var i = 0; i < expected.Length; i++)
        {
            var (a, b) = (expected[i], actual[i]);
            Assert.True(
                Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1,
                $"at ({i % W}, {i / W}) the whole square gives {a}, the drawn spot {b}");
        }
    }

    private static void AssertShows(RlColor[] pixels, List<(ParticleEffect Effect, Vector3 At)> spots, Func<int, bool> live)
    {
        for (var i = 0; i < spots.Count; i++)
        {
            var at = spots[i].At;
            // World y points up but rows count down, hence the subtraction. PerUnit holds only on
            // the plane z = 0, so spots probed here must lie on it.
            var pixel = pixels[((int)((H / 2f) - (at.Y * PerUnit)) * W) + (int)((W / 2f) + (at.X * PerUnit))];
            if (live(i))
            {
                Assert.True(pixel.R > 200, $"spot {i} is alive but its middle is {pixel}");
            }
            else
            {
                Assert.True(pixel.Equals(Background), $"spot {i} is gone but its middle is {pixel}");
            }
        }
    }

    /// <summary>
    /// The field of view is left at its default, which PerUnit takes to be 60°. Moving the camera
    /// would shift the probed pixels as well.
    /// </summary>
    private static void CameraFacingTheOrigin()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -5f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.1f);
    }

    private static ParticleEffect Glow(Vector3 at, float size = 0.3f, float alpha = 1f, bool emit = true)
    {
        var effect = new GameObject("Glow").AddComponent<ParticleEffect>();
        effect.transform.position = at;
        // With no emission of its own, no speed and no spread, the effect holds just what Emit
        // gives it, exactly at its position.
        effect.rateOverTime = 0f;
        effect.startSpeed = 0f;
        effect.shapeRadius = 0f;
        effect.startSize = size;
        // Long enough that no particle expires between the frames a test compares.
        effect.startLifetime = 100f;
        effect.startColor = new Color(1f, 0.6f, 0.2f, alpha);
        if (emit)
        {
            effect.Emit(1);
        }

        return effect;
    }
}
