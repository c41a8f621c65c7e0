using System.Numerics;

namespace Game.Scripts;

/// <summary>
/// One piece of a tree's crown in the tree's own space: an upright cone (base centre, base radius, height) or a
/// ball stretched to an ellipsoid (centre, radii).
/// </summary>
public readonly record struct CrownShape(bool IsCone, Vector3 Position, Vector3 Size)
{
    public static CrownShape Cone(Vector3 baseCentre, float radius, float height) => new(true, baseCentre, new Vector3(radius, height, radius));

    public static CrownShape Ball(Vector3 centre, Vector3 radii) => new(false, centre, radii);

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the shape grown by <paramref name="margin"/>.</summary>
    public bool Crosses(Vector3 a, Vector3 b, float margin) => IsCone ? CrossesCone(a, b, margin) : CrossesBall(a, b, margin);

    private bool CrossesBall(Vector3 a, Vector3 b, float margin)
    {
        // Squashed to a unit sphere, the segment crosses it when its nearest point lies within 1 of the centre.
        var radii = Size + new Vector3(margin);
        var p = (a - Position) / radii;
        var d = (b - a) / radii;
        var lengthSquared = d.LengthSquared();
        var t = lengthSquared > 1e-12f ? Math.Clamp(-Vector3.Dot(p, d) / lengthSquared, 0f, 1f) : 0f;
        return (p + d * t).LengthSquared() <= 1f;
    }

    private bool CrossesCone(Vector3 a, Vector3 b, float margin)
    {
        var radius = Size.X + margin;
        var height = Size.Y + margin;
        var bottom = Position.Y;
        var top = bottom + height;

        // Only the part of the segment between the base and the tip can touch the cone.
        var t0 = 0f;
        var t1 = 1f;
        var dy = b.Y - a.Y;
        if (MathF.Abs(dy) < 1e-6f)
        {
            if (a.Y < bottom || a.Y > top)
            {
                return false;
            }
        }
        else
        {
            var tBottom = (bottom - a.Y) / dy;
            var tTop = (top - a.Y) / dy;
            t0 = MathF.Max(0f, MathF.Min(tBottom, tTop));
            t1 = MathF.Min(1f, MathF.Max(tBottom, tTop));
            if (t0 > t1)
            {
                return false;
            }
        }

        // How far a point lies outside the cone's side; convex along the segment, so a ternary search finds its least.
        var axis = new Vector2(Position.X, Position.Z);
        float Outside(float t)
        {
            var p = a + (b - a) * t;
            var across = Vector2.Distance(new Vector2(p.X, p.Z), axis);
            return across - radius * (1f - (p.Y - bottom) / height);
        }

        if (Outside(t0) <= 0f || Outside(t1) <= 0f)
        {
            return true;
        }

        for (var i = 0; i < 24; i++)
        {
            var third = (t1 - t0) / 3f;
            var m0 = t0 + third;
            var m1 = t1 - third;
            var f0 = Outside(m0);
            var f1 = Outside(m1);
            if (f0 <= 0f || f1 <= 0f)
            {
                return true;
            }

            if (f0 < f1)
            {
                t1 = m1;
            }
            else
            {
                t0 = m0;
            }
        }

        return Outside((t0 + t1) * 0.5f) <= 0f;
    }
}
