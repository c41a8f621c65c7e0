using System.Numerics;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// Where to stand next to plant a torch towards a bonfire: a point 5.25 from a member (inside the planting ring
/// of 5.0 to 5.5) that no other member comes nearer than 5.05 to, on open ground, as close to the bonfire as
/// possible. The members nearest the bonfire are tried, each in a fan of headings around the straight one. Of the
/// points whose torch lights the bonfire, the one nearest the next cold bonfire is taken: the chain goes on
/// from there.
/// </summary>
internal static class RingPoint
{
    public const float Radius = 5.25f;
    private const float Clearance = 5.05f;
    private const int Anchors = 4;

    // A torch lights a cold bonfire within 5.5 of it; the walk plants it where it first reaches the ring's inner
    // edge, a little short of the point aimed at.
    public const float Lights = 5.4f;
    public const float PlantsAt = 5.0f;
    private static readonly List<(float Distance, int Index)> _order = [];

    public static (int Anchor, Vector2 Point) Find(Sight sight, Vector2 target)
    {
        var bestScore = float.MaxValue;
        var best = (Anchor: -1, Point: target);
        for (var a = 0; a < Anchors; a++)
        {
            var anchor = NthNearest(sight, target, a);
            if (anchor < 0)
            {
                break;
            }

            var from = sight.Members[anchor].At;
            var straight = Flat.Direction(from, target);
            if (straight == Vector2.Zero)
            {
                continue;
            }

            for (var k = 0; k <= 16; k++)
            {
                // 0, +10°, −10°, +20°, … up to ±80°.
                var degrees = ((k + 1) / 2) * 10f * (k % 2 == 0 ? 1f : -1f);
                var point = from + (Flat.Rotate(straight, degrees * (MathF.PI / 180f)) * Radius);
                if (sight.NearestMemberDistance(point) < Clearance || sight.Blocked(point, 0.6f))
                {
                    continue;
                }

                var score = Vector2.Distance(point, target) + (MathF.Abs(degrees) * 0.01f);
                var planted = from + (Flat.Rotate(straight, degrees * (MathF.PI / 180f)) * PlantsAt);
                if (Vector2.Distance(planted, target) < Lights)
                {
                    score = -1000f + NextCold(sight, target, point) + (MathF.Abs(degrees) * 0.01f);
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    best = (anchor, point);
                }
            }
        }

        if (best.Anchor < 0 && _order.Count > 0 && _order[0].Index is var nearest)
        {
            var from = sight.Members[nearest].At;
            best = (nearest, from + (Flat.Direction(from, target) * Radius));
        }

        return best;
    }

    // How far the cold bonfire nearest to a point is, leaving out the one being lit (0 when it is the last).
    private static float NextCold(Sight sight, Vector2 lit, Vector2 point)
    {
        var best = float.MaxValue;
        foreach (var bonfire in sight.Unlit)
        {
            if (Vector2.DistanceSquared(bonfire, lit) > 0.01f)
            {
                best = MathF.Min(best, Vector2.Distance(bonfire, point));
            }
        }

        return best == float.MaxValue ? 0f : best;
    }

    /// <summary>The member index that is the n-th nearest to a point (0 the nearest), or −1.</summary>
    private static int NthNearest(Sight sight, Vector2 point, int n)
    {
        if (n == 0)
        {
            _order.Clear();
            for (var i = 0; i < sight.Members.Count; i++)
            {
                _order.Add((Vector2.Distance(sight.Members[i].At, point), i));
            }

            _order.Sort();
        }

        return n < _order.Count ? _order[n].Index : -1;
    }
}
