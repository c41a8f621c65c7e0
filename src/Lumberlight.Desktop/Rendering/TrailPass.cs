/*
 * Turns the points of each visible trail into a camera-facing strip of triangles, sent through
 * raylib's immediate-mode batch. Draw filters the renderers and opens the batch at the first trail
 * that passes, Ribbon joins neighbouring points into quads, and Side works out the two edges at a
 * point. AnyVisible applies the same filter without drawing, so the two conditions must stay
 * alike.
 */
using System.Numerics;
using Lumberlight.Engine.Rendering;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>Draws trail renderers as ribbons that face the camera, coloured and narrowing by age.</summary>
internal static class TrailPass
{
    /// <summary>Whether the camera sees a trail with something to draw.</summary>
    public static bool AnyVisible(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        var mask = camera.cullingMask;
        for (var i = 0; i < renderers.Count; i++)
        {
            // Two points are the least that make a segment. The layer number picks a bit of the
            // mask: layer 3 is tested against 8.
            if (renderers[i] is TrailRenderer trail && !trail.IsDestroyed && trail.positionCount >= 2
                && (mask & (1 << trail.gameObject.layer)) != 0)
            {
                return true;
            }
        }

        return false;
    }

    public static void Draw(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        var mask = camera.cullingMask;
        var eye = camera.transform.position;
        var started = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not TrailRenderer trail || trail.IsDestroyed || trail.positionCount < 2
                || (mask & (1 << trail.gameObject.layer)) == 0)
            {
                continue;
            }

            // The state is changed only once a trail passes the filter, so a call without one
            // leaves the batch alone.
            if (!started)
            {
                started = true;
                // Geometry already queued is flushed first, or it would be drawn with the state
                // set below.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginBlendMode(BlendMode.Alpha);
                Rlgl.Begin(DrawMode.Triangles);
            }

            Ribbon(trail, eye);
        }

        if (started)
        {
            // The ribbons must be flushed before the state is put back, or they would be drawn
            // without it.
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private static void Ribbon(TrailRenderer trail, Vector3 eye)
    {
        var tint = trail.sharedMaterial?.EffectiveColor ?? Engine.Color.White;
        var count = trail.positionCount;
        Side(trail, 0, eye, out var leftA, out var rightA);
        var colorA = GlSpace.Color(trail.GetColor(0) * tint);
        // Each segment is two triangles sharing the diagonal from leftA to rightB, so 3 points
        // give 12 vertices. The B edge becomes the next A edge, which leaves no gap between
        // segments.
        for (var i = 1; i < count; i++)
        {
            Side(trail, i, eye, out var leftB, out var rightB);
            var colorB = GlSpace.Color(trail.GetColor(i) * tint);
            Vertex(leftA, colorA);
            Vertex(rightA, colorA);
            Vertex(rightB, colorB);
            Vertex(leftA, colorA);
            Vertex(rightB, colorB);
            Vertex(leftB, colorB);
            leftA = leftB;
            rightA = rightB;
            colorA = colorB;
        }
    }

    /// <summary>The ribbon's two edges at point <paramref name="i"/>, in OpenGL space.</summary>
    private static void Side(TrailRenderer trail, int i, Vector3 eye, out Vector3 left, out Vector3 right)
    {
        var count = trail.positionCount;
        var p = trail.GetPosition(i);
        // The direction runs from the previous point to the next one; the clamped indices make it
        // one-sided at both ends.
        var along = trail.GetPosition(Math.Min(i + 1, count - 1)) - trail.GetPosition(Math.Max(i - 1, 0));
        var side = Vector3.Cross(along, eye - p);
        // The cross product vanishes when neighbours coincide or the trail points straight at the
        // eye; normalizing it would give NaN, so a fixed axis steps in.
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
        var half = side * (trail.GetWidth(i) * 0.5f);
        left = GlSpace.Point(p - half);
        right = GlSpace.Point(p + half);
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
