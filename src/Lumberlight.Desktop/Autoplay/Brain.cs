using System.Numerics;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// Decides, every frame, where the player walks: back into the light when hurt in the fog, to a lit bonfire to
/// feed it, to a tree for wood when the fire runs low, or along the chain to the ring point that brings the
/// network nearer to the nearest unlit bonfire. It also takes back a torch that went the wrong way.
/// </summary>
internal sealed class Brain
{
    private readonly Steering _steering = new();
    private readonly TorchWatch _torches = new();
    private readonly Route _route = new();
    // Game seconds spent going for a tree, over all visits, before it is left for others: one that stands where
    // the axe cannot reach it, or so deep in the fog that every visit ends in a retreat, would hold the player
    // going back and forth for good.
    private const float TreeSeconds = 40f;

    private readonly List<(Vector2 At, float Seconds)> _treeTime = [];
    private bool _retreating;
    private bool _gathering;
    private bool _hadTorches;
    private Vector2? _settleAt;

    /// <summary>What the player is doing now, in a word (for the log and for tests).</summary>
    public string Doing { get; private set; } = "waiting";

    /// <summary>A place the player is sent to first (a detour), or null.</summary>
    public Vector2? Detour { get; set; }

    public int TorchesTakenBack => _torches.TakenBack;

    /// <summary>The player gives the level up: walks out into the fog and stays there (the endurance run's retries).</summary>
    public bool GivingUp { get; set; }

    public void NewLevel()
    {
        _retreating = false;
        _gathering = false;
        GivingUp = false;
        Detour = null;
        _settleAt = null;
        _treeTime.Clear();
        _hadTorches = false;
        _steering.Reset();
        _torches.NewLevel();
    }

    /// <summary>The direction to push the stick in (zero to let go), and whether to press the torch-return button.</summary>
    public Vector2 Decide(Sight sight, float deltaTime, out bool returnTorch)
    {
        returnTorch = false;
        if (sight.Members.Count == 0)
        {
            Doing = "waiting";
            return Vector2.Zero;
        }

        var here = sight.Player;
        _steering.Chopping = NearestTree(sight, here, out var treeDistance) >= 0 && treeDistance < 1.4f;
        var target = NearestUnlit(sight);
        _torches.Watch(sight, target);

        // While fetching wood for a dying fire the strays wait; they come back once the fire is safe.
        if (!_gathering && _torches.WantsBack(sight, out var stepInside))
        {
            if (stepInside is not { } inside)
            {
                // Then walk in to the nearest member left, so that whatever comes next starts from inside the ring.
                returnTorch = true;
                _settleAt = NearestOtherMember(sight, here);
                Doing = "taking back a torch";
                return Vector2.Zero;
            }

            Doing = "stepping off the ring";
            return WalkInside(sight, inside, deltaTime);
        }

        // No torch left in hand (once it has been seen holding some), none to take back and a bonfire still cold:
        // the level cannot be won any more (the torches went into chains that lit nothing, out on detours), so
        // give it up and retry, as a player would.
        _hadTorches |= sight.Torches > 0;
        if (_hadTorches && target is not null && sight.Torches == 0 && !sight.CanReturnTorch)
        {
            GivingUp = true;
        }

        if (GivingUp)
        {
            Doing = "giving up";
            var away = Flat.Direction(sight.Members[sight.NearestMember(here)].At, here);
            return Walk(sight, here + ((away == Vector2.Zero ? Vector2.UnitX : away) * 10f), deltaTime);
        }

        var inLight = sight.InLight(here, 0.3f);
        if (!inLight && sight.Health < 0.5f)
        {
            _retreating = true;
        }

        if (_retreating && (sight.Health >= 0.9f || sight.Members.Count == 0))
        {
            _retreating = false;
        }

        if (_retreating)
        {
            Doing = "back to the light";
            var nearest = sight.Members[sight.NearestMember(here)].At;
            return Vector2.Distance(here, nearest) < 1.5f ? Vector2.Zero : WalkInside(sight, nearest, deltaTime);
        }

        if (_settleAt is { } settle)
        {
            if (Vector2.Distance(here, settle) < 1.5f)
            {
                _settleAt = null;
            }
            else
            {
                Doing = "walking in";
                return WalkInside(sight, settle, deltaTime);
            }
        }

        if (Detour is { } detour)
        {
            if (Vector2.Distance(here, detour) < 1.5f)
            {
                Detour = null;
            }
            else
            {
                Doing = "wandering";
                return Walk(sight, detour, deltaTime);
            }
        }

        if (NearestLooseWood(sight, here, anywhere: _gathering) is { } wood)
        {
            Doing = "picking up wood";
            return WalkInside(sight, wood, deltaTime);
        }

        if (!_gathering && sight.Wood > 0 && sight.Fire < 0.9f && sight.Lit.Count > 0)
        {
            var bonfire = NearestOf(sight.Lit, here);
            if (sight.Fire < 0.5f || sight.Wood >= 6 || Vector2.Distance(here, bonfire) < 14f || target is null)
            {
                Doing = "feeding the fire";
                return WalkInside(sight, bonfire, deltaTime, solid: true);
            }
        }

        if (sight.Fire < 0.45f && sight.Wood < 4)
        {
            _gathering = true;
        }

        if (_gathering && (sight.Wood >= 10 || sight.Trees.Count == 0 || sight.Fire >= 0.9f))
        {
            _gathering = false;
        }

        if (_gathering || (target is null && sight.Fire < 0.9f))
        {
            var tree = ChoiceOfTree(sight, here);
            if (tree >= 0)
            {
                Doing = "felling a tree";
                SpendOn(sight.Trees[tree], deltaTime);
                return WalkInside(sight, sight.Trees[tree], deltaTime);
            }
        }

        if (target is not { } bonfireToLight || sight.Torches == 0)
        {
            Doing = "waiting";
            return Vector2.Zero;
        }

        var (anchor, point) = RingPoint.Find(sight, bonfireToLight);
        var anchorAt = sight.Members[anchor].At;
        Doing = "planting torches";
        return Vector2.Distance(here, anchorAt) > 4.5f && Vector2.Distance(here, point) > 1.5f
            ? WalkInside(sight, anchorAt, deltaTime)
            : Walk(sight, point, deltaTime);
    }

    private Vector2 Walk(Sight sight, Vector2 goal, float deltaTime, bool solid = false) => _steering.Towards(sight, goal, deltaTime, solid);

    // Through the network: the goal lies next to a member, and the way there stays within the members' reach.
    private Vector2 WalkInside(Sight sight, Vector2 goal, float deltaTime, bool solid = false)
    {
        var next = _route.Next(sight, goal, sight.NearestMember(goal));
        return _steering.Towards(sight, next, deltaTime, solid && next == goal);
    }

    // The unlit bonfire nearest to the network: the next one a chain goes to.
    private static Vector2? NearestUnlit(Sight sight)
    {
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        foreach (var bonfire in sight.Unlit)
        {
            var d = sight.NearestMemberDistance(bonfire);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = bonfire;
            }
        }

        return best;
    }

    private static Vector2 NearestOtherMember(Sight sight, Vector2 point)
    {
        var last = sight.Members.Count - 1;
        var best = sight.Members[0].At;
        for (var i = 1; i < last; i++)
        {
            if (Vector2.DistanceSquared(sight.Members[i].At, point) < Vector2.DistanceSquared(best, point))
            {
                best = sight.Members[i].At;
            }
        }

        return best;
    }

    private static Vector2 NearestOf(List<Vector2> points, Vector2 from)
    {
        var best = points[0];
        foreach (var p in points)
        {
            if (Vector2.DistanceSquared(p, from) < Vector2.DistanceSquared(best, from))
            {
                best = p;
            }
        }

        return best;
    }

    private static int NearestTree(Sight sight, Vector2 from, out float distance)
    {
        var best = -1;
        distance = float.MaxValue;
        for (var i = 0; i < sight.Trees.Count; i++)
        {
            var d = Vector2.Distance(sight.Trees[i], from);
            if (d < distance)
            {
                distance = d;
                best = i;
            }
        }

        return best;
    }

    private void SpendOn(Vector2 tree, float deltaTime)
    {
        for (var i = 0; i < _treeTime.Count; i++)
        {
            if (Same(_treeTime[i].At, tree))
            {
                _treeTime[i] = (tree, _treeTime[i].Seconds + deltaTime);
                return;
            }
        }

        _treeTime.Add((tree, deltaTime));
    }

    // A tree shakes when the axe hits it: the same tree within a little.
    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 0.09f;

    private bool GivenUpOn(Vector2 tree)
    {
        foreach (var (at, seconds) in _treeTime)
        {
            if (Same(at, tree))
            {
                return seconds > TreeSeconds;
            }
        }

        return false;
    }

    // The nearest tree inside the network's reach: fetching wood from further out would plant stray torches.
    // Trees given up on come last, so that they are tried again only when no other tree stands.
    private int ChoiceOfTree(Sight sight, Vector2 from)
    {
        var best = -1;
        var bestCost = float.MaxValue;
        for (var i = 0; i < sight.Trees.Count; i++)
        {
            var tree = sight.Trees[i];
            var cost = GivenUpOn(tree) ? 10000f : 0f;
            cost += Vector2.Distance(tree, from) + (sight.NearestMemberDistance(tree) < 4.4f ? 0f : 12f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }

        return best;
    }

    // Wood on the ground near the player, inside the network's reach (or anywhere, when the fire is dying).
    private static Vector2? NearestLooseWood(Sight sight, Vector2 from, bool anywhere)
    {
        Vector2? best = null;
        var bestDistance = 6f;
        foreach (var wood in sight.LooseWood)
        {
            var d = Vector2.Distance(wood, from);
            if (d < bestDistance && (anywhere || sight.NearestMemberDistance(wood) < 4.6f) && !sight.Blocked(wood, 0.2f))
            {
                bestDistance = d;
                best = wood;
            }
        }

        return best;
    }
}
