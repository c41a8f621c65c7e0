using System.Numerics;
using Raylib_cs;

namespace Lumberlight.Desktop.Ui;

/// <summary>
/// Convex shapes symmetric about their vertical middle (ellipses, rounded rectangles, rings) sent as horizontal
/// bands: each quad joins the left and right outline at two heights. A software rasteriser pays per triangle and
/// per partly covered block, so a few wide trapezoids cost far less than thin wedges meeting in the centre.
/// Outlines have as many points as their size on screen needs for the polygon to stay within
/// <see cref="MaxError"/> pixels of the true curve.
/// </summary>
internal static class UiBands
{
    /// <summary>Largest distance in window pixels between a curve and the polygon drawn for it.</summary>
    public const float MaxError = 0.3f;

    private const int MaxSegments = 128;

    // Outlines from top to bottom: height and half width about the middle. One shape at a time, main thread only.
    private static readonly float[] OuterY = new float[MaxSegments + 4];
    private static readonly float[] OuterHalf = new float[MaxSegments + 4];
    private static readonly float[] InnerY = new float[MaxSegments + 4];
    private static readonly float[] InnerHalf = new float[MaxSegments + 4];

    /// <summary>Points a whole circle of <paramref name="radius"/> pixels needs: a multiple of 4, at least 8.</summary>
    public static int CircleSegments(float radius)
    {
        if (!(radius > MaxError))
        {
            return 8;
        }

        var step = 2f * MathF.Acos(1f - (MaxError / radius));
        var n = (int)MathF.Ceiling(2f * MathF.PI / step);
        n = (n + 3) & ~3;
        return Math.Clamp(n, 8, MaxSegments);
    }

    /// <summary>
    /// How far out to put a curve's points, as a factor of its radius, for chords <paramref name="step"/> radians
    /// apart to stray as far inside the curve as their ends lie outside it.
    /// </summary>
    public static float Outward(float step) => 1f + ((1f - MathF.Cos(step * 0.5f)) * 0.5f);

    /// <summary>The ellipse filling (0, 0)–size.</summary>
    public static void Ellipse(UiBatch batch, Vector2 size, float pixels, Color color, float u, float v)
    {
        var count = EllipseOutline(size * 0.5f, size * 0.5f, pixels, OuterY, OuterHalf);
        Begin(batch, color, u, v);
        Fill(batch, size.X * 0.5f, OuterY, OuterHalf, count);
        batch.End();
    }

    /// <summary>
    /// The ellipse filling (0, 0)–size with an elliptic hole <paramref name="thickness"/> inside its outline;
    /// a whole ellipse when the hole would vanish.
    /// </summary>
    public static void Ring(UiBatch batch, Vector2 size, float thickness, float pixels, Color color, float u, float v)
    {
        var center = size * 0.5f;
        var hole = new Vector2(center.X - thickness, center.Y - thickness);
        var count = EllipseOutline(center, center, pixels, OuterY, OuterHalf);
        Begin(batch, color, u, v);
        if (hole.X <= 0f || hole.Y <= 0f)
        {
            Fill(batch, center.X, OuterY, OuterHalf, count);
        }
        else
        {
            var inner = EllipseOutline(center, hole, pixels, InnerY, InnerHalf);
            FillRing(batch, center.X, count, inner);
        }

        batch.End();
    }

    /// <summary>The rectangle (0, 0)–size with corners rounded by <paramref name="radius"/> (at most half the shorter side).</summary>
    public static void RoundedRectangle(UiBatch batch, Vector2 size, float radius, float pixels, Color color, float u, float v)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) * 0.5f);
        Begin(batch, color, u, v);
        if (radius * pixels < 0.5f)
        {
            Quad(batch, 0f, 0f, size.X, 0f, size.X, size.Y, 0f, size.Y);
        }
        else
        {
            var count = RoundedOutline(size, radius, pixels, OuterY, OuterHalf);
            Fill(batch, size.X * 0.5f, OuterY, OuterHalf, count);
        }

        batch.End();
    }

    private static void Begin(UiBatch batch, Color color, float u, float v)
    {
        batch.BeginQuads(true);
        batch.Color(color);
        batch.TexCoord(u, v);
    }

    /// <summary>
    /// The right half of an ellipse as heights and half widths, top to bottom. The points sit half a step off the
    /// top and bottom, so the outline ends in short flat edges instead of single points (no band thins to nothing),
    /// and a little outside the curve, so the polygon strays as far in as out.
    /// </summary>
    private static int EllipseOutline(Vector2 center, Vector2 radii, float pixels, float[] ys, float[] halves)
    {
        var n = CircleSegments(MathF.Max(radii.X, radii.Y) * pixels);
        var step = 2f * MathF.PI / n;
        var outward = Outward(step);
        var count = n / 2;
        for (var k = 0; k < count; k++)
        {
            var angle = (-0.5f * MathF.PI) + ((k + 0.5f) * step);
            ys[k] = center.Y + (MathF.Sin(angle) * radii.Y * outward);
            halves[k] = MathF.Cos(angle) * radii.X * outward;
        }

        return count;
    }

    /// <summary>
    /// The right half of a rounded rectangle, top to bottom: the top right corner's arc, then the bottom right's.
    /// Straight sides stay exact; a side with no straight part (a pill's round end) starts half a step in, so no
    /// band thins to a point.
    /// </summary>
    private static int RoundedOutline(Vector2 size, float radius, float pixels, float[] ys, float[] halves)
    {
        var perCorner = Math.Max(1, CircleSegments(radius * pixels) / 4);
        var step = 0.5f * MathF.PI / perCorner;
        var straight = (size.X * 0.5f) - radius;
        var first = straight * pixels < 0.5f ? 0.5f : 0f;
        var count = 0;
        for (var corner = 0; corner < 2; corner++)
        {
            var cy = corner == 0 ? radius : size.Y - radius;
            for (var k = 0; k <= perCorner; k++)
            {
                // The top corner runs from its top point to its side point, the bottom corner the other way.
                var along = corner == 0 ? Math.Max(0f, perCorner - k - (k == 0 ? first : 0f)) : Math.Max(0f, k - (k == perCorner ? first : 0f));
                var angle = along * step;
                var y = cy + ((corner == 0 ? -1f : 1f) * MathF.Sin(angle) * radius);
                if (count > 0 && y - ys[count - 1] < 1e-4f)
                {
                    continue;
                }

                ys[count] = y;
                halves[count] = straight + (MathF.Cos(angle) * radius);
                count++;
            }
        }

        return count;
    }

    /// <summary>One quad per pair of neighbouring outline heights, from the left outline to the right.</summary>
    private static void Fill(UiBatch batch, float middle, float[] ys, float[] halves, int count)
    {
        for (var k = 1; k < count; k++)
        {
            var (y0, y1) = (ys[k - 1], ys[k]);
            if (y1 - y0 < 1e-4f)
            {
                continue;
            }

            var (h0, h1) = (halves[k - 1], halves[k]);
            Quad(batch, middle - h0, y0, middle + h0, y0, middle + h1, y1, middle - h1, y1);
        }
    }

    /// <summary>
    /// Bands between every height of either outline: whole across the outer outline above and below the hole,
    /// in two pieces (left and right of the hole) beside it.
    /// </summary>
    private static void FillRing(UiBatch batch, float middle, int outer, int inner)
    {
        var (o, i) = (0, 0);
        var y0 = OuterY[0];
        var holeTop = InnerY[0];
        var holeBottom = InnerY[inner - 1];
        while (o < outer - 1 || i < inner)
        {
            // The next height of either outline below y0.
            var next = float.PositiveInfinity;
            if (o + 1 < outer)
            {
                next = OuterY[o + 1];
            }

            if (i < inner && InnerY[i] < next)
            {
                next = InnerY[i];
            }

            if (float.IsPositiveInfinity(next))
            {
                break;
            }

            var y1 = next;
            if (y1 - y0 > 1e-4f)
            {
                var out0 = HalfAt(OuterY, OuterHalf, outer, y0);
                var out1 = HalfAt(OuterY, OuterHalf, outer, y1);
                if (y0 >= holeTop - 1e-4f && y1 <= holeBottom + 1e-4f)
                {
                    var in0 = MathF.Min(out0, HalfAt(InnerY, InnerHalf, inner, y0));
                    var in1 = MathF.Min(out1, HalfAt(InnerY, InnerHalf, inner, y1));
                    Quad(batch, middle - out0, y0, middle - in0, y0, middle - in1, y1, middle - out1, y1);
                    Quad(batch, middle + in0, y0, middle + out0, y0, middle + out1, y1, middle + in1, y1);
                }
                else
                {
                    Quad(batch, middle - out0, y0, middle + out0, y0, middle + out1, y1, middle - out1, y1);
                }

                y0 = y1;
            }

            if (o + 1 < outer && OuterY[o + 1] <= y1)
            {
                o++;
            }

            if (i < inner && InnerY[i] <= y1)
            {
                i++;
            }
        }
    }

    /// <summary>The outline's half width at height y, straight between its points (0 outside it).</summary>
    private static float HalfAt(float[] ys, float[] halves, int count, float y)
    {
        if (y <= ys[0])
        {
            return y < ys[0] - 1e-4f ? 0f : halves[0];
        }

        for (var k = 1; k < count; k++)
        {
            if (y <= ys[k])
            {
                var t = (y - ys[k - 1]) / (ys[k] - ys[k - 1]);
                return halves[k - 1] + ((halves[k] - halves[k - 1]) * t);
            }
        }

        return y > ys[count - 1] + 1e-4f ? 0f : halves[count - 1];
    }

    private static void Quad(UiBatch batch, float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        batch.Vertex(x0, y0);
        batch.Vertex(x1, y1);
        batch.Vertex(x2, y2);
        batch.Vertex(x3, y3);
    }
}
