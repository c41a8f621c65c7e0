using System.Numerics;

namespace Lumberlight.Content.Levels;

/// <summary>
/// How a level's unlit bonfires can be lit with the fewest torches: chains planted in the best order, each
/// starting from the nearest member of the network as it stands then (the bonfires lit at the start, the
/// bonfires already lit by earlier chains and their torches). Chains run straight; the plan does not look
/// at trees (they can be felled) or at where the player can walk.
/// </summary>
public sealed class TorchPlan
{
    /// <summary>Least distance from the nearest member at which a torch is planted.</summary>
    public const float MinSpacing = 5.0f;

    /// <summary>Greatest distance from the nearest member at which a torch is planted; also how far a torch lights a bonfire.</summary>
    public const float MaxSpacing = 5.5f;

    private TorchPlan(IReadOnlyList<TorchChain> chains) => Chains = chains;

    /// <summary>The chains in planting order; a bonfire lit on the way by another chain has none of its own.</summary>
    public IReadOnlyList<TorchChain> Chains { get; }

    /// <summary>Torches the whole plan plants.</summary>
    public int TorchesNeeded => Chains.Sum(c => c.Torches.Count);

    public static TorchPlan For(LevelFile level)
    {
        var network = new List<Vector2>();
        var unlit = new List<int>();
        for (var i = 0; i < level.bonfires.Length; i++)
        {
            var at = At(level.bonfires[i].position);
            if (level.bonfires[i].lit)
            {
                network.Add(at);
            }
            else
            {
                unlit.Add(i);
            }
        }

        var chains = new List<TorchChain>();
        if (network.Count == 0)
        {
            return new TorchPlan(chains);
        }

        var halfWidth = level.ground.size.Length == 2 ? level.ground.size[0] / 2f : float.MaxValue;
        var halfDepth = level.ground.size.Length == 2 ? level.ground.size[1] / 2f : float.MaxValue;
        while (unlit.Count > 0)
        {
            var chain = Best(level, network, unlit, halfWidth, halfDepth);
            chains.Add(chain);
            network.AddRange(chain.Torches);
            foreach (var lit in chain.AlsoLit.Prepend(chain.Bonfire))
            {
                unlit.Remove(lit);
                network.Add(At(level.bonfires[lit].position));
            }
        }

        return new TorchPlan(chains);
    }

    /// <summary>Fewest torches from a point at distance <paramref name="distance"/> to light a bonfire there.</summary>
    public static int TorchesFor(float distance) =>
        Math.Max(1, (int)MathF.Ceiling((distance / MaxSpacing) - 1f - 1e-5f));

    // The shortest clear chain to any unlit bonfire from any member; among equals the shorter distance.
    private static TorchChain Best(LevelFile level, List<Vector2> network, List<int> unlit, float halfWidth, float halfDepth)
    {
        var candidates = new List<(int Count, float Distance, int Bonfire, Vector2 From)>();
        foreach (var b in unlit)
        {
            var target = At(level.bonfires[b].position);
            foreach (var member in network)
            {
                var d = Vector2.Distance(member, target);
                candidates.Add((TorchesFor(d), d, b, member));
            }
        }

        candidates.Sort((a, b) => a.Count != b.Count ? a.Count.CompareTo(b.Count) : a.Distance.CompareTo(b.Distance));
        TorchChain? first = null;
        foreach (var (count, distance, bonfire, from) in candidates)
        {
            var chain = Build(level, network, unlit, bonfire, from, count, distance, halfWidth, halfDepth);
            if (chain.Clear)
            {
                return chain;
            }

            first ??= chain;
        }

        return first!;
    }

    private static TorchChain Build(LevelFile level, List<Vector2> network, List<int> unlit, int bonfire, Vector2 from, int count, float distance, float halfWidth, float halfDepth)
    {
        var target = At(level.bonfires[bonfire].position);
        var direction = distance > 1e-4f ? (target - from) / distance : Vector2.UnitX;
        var spacing = Math.Clamp(distance / (count + 1), MinSpacing, MaxSpacing);
        var torches = new List<Vector2>(count);
        var clear = true;
        for (var i = 1; i <= count; i++)
        {
            var place = from + (direction * (spacing * i));
            var nearest = float.MaxValue;
            foreach (var member in network)
            {
                nearest = MathF.Min(nearest, Vector2.Distance(member, place));
            }

            foreach (var earlier in torches)
            {
                nearest = MathF.Min(nearest, Vector2.Distance(earlier, place));
            }

            clear &= nearest >= MinSpacing - 1e-3f && nearest <= MaxSpacing + 1e-3f
                && MathF.Abs(place.X) <= halfWidth && MathF.Abs(place.Y) <= halfDepth;
            torches.Add(place);
        }

        var alsoLit = new List<int>();
        foreach (var other in unlit)
        {
            if (other == bonfire)
            {
                continue;
            }

            var at = At(level.bonfires[other].position);
            if (torches.Any(t => Vector2.Distance(t, at) <= MaxSpacing))
            {
                alsoLit.Add(other);
            }
        }

        clear &= Vector2.Distance(torches[^1], target) <= MaxSpacing + 1e-3f;
        return new TorchChain(bonfire, from, torches, alsoLit, clear);
    }

    private static Vector2 At(float[] xz) => new(xz[0], xz[1]);
}
