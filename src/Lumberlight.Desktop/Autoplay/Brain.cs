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
    private readonly Gauges _gauges = new();
    // Game seconds spent going for a tree, over all visits, before it is left for others: one that stands where
    // the axe cannot reach it, or so deep in the fog that every visit ends in a retreat, would hold the player
    // going back and forth for good.
    private const float TreeSeconds = 40f;

    /// <summary>Game seconds a felling takes, from the first blow to the wood picked up, as a plan counts it.</summary>
    private const float ChopSeconds = 6f;

    /// <summary>Game seconds without anything gained after which the player turns to another goal.</summary>
    private const float NoProgressSeconds = 30f;

    /// <summary>Game seconds the fire may stay out, with no wood in hand, before the level is given up.</summary>
    private const float FireOutSeconds = 45f;

    /// <summary>Game seconds the player keeps to the goal it turned to.</summary>
    private const float HoldSeconds = 10f;

    private readonly List<(Vector2 At, float Seconds)> _treeTime = [];
    private bool _retreating;
    private bool _gathering;
    private bool _hadTorches;
    private Vector2? _settleAt;
    private Vector2? _aim;
    private float _sinceProgress;
    private float _holdFor;
    private int _lastWood;
    private int _lastMembers;
    private int _lastUnlit;

    /// <summary>What the player is doing now, in a word (for the log and for tests).</summary>
    public string Doing { get; private set; } = "waiting";

    /// <summary>A place the player is sent to first (a detour), or null.</summary>
    public Vector2? Detour { get; set; }

    public int TorchesTakenBack => _torches.TakenBack;

    /// <summary>How many times the player, having gained nothing for long, turned to another goal.</summary>
    public int Switches { get; private set; }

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
        _aim = null;
        _sinceProgress = 0f;
        _holdFor = 0f;
        _lastWood = 0;
        _lastMembers = 0;
        _lastUnlit = 0;
        _steering.Reset();
        _torches.NewLevel();
        _gauges.NewLevel();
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
        _gauges.Watch(sight, deltaTime);
        WatchProgress(sight, deltaTime);
        _steering.Chopping = NearestTree(sight, here, out var treeDistance) >= 0 && treeDistance < 1.4f;
        var target = NearestUnlit(sight);
        _torches.Watch(sight, target);

        // No torch left in hand (once it has been seen holding some), none to take back and a bonfire still cold:
        // the level cannot be won any more (the torches went into chains that lit nothing, out on detours), so
        // give it up and retry, as a player would.
        _hadTorches |= sight.Torches > 0;
        if (_hadTorches && target is not null && sight.Torches == 0 && !sight.CanReturnTorch)
        {
            GivingUp = true;
        }

        // No torch in hand but some to take back: the chain went astray; it comes back whole (once per bonfire)
        // and is planted anew. Out of torches a second time, the level is given up.
        if (target is not null && sight.Torches == 0 && sight.CanReturnTorch && !_torches.OutOfTorches(sight))
        {
            GivingUp = true;
        }

        // The fire has been out for long, no wood in hand to light it again: every trip to a tree now starts
        // from the faint light of the torches alone and ends in a retreat; the level is retried.
        if (target is not null && sight.Wood == 0 && _gauges.FireOutFor > FireOutSeconds)
        {
            GivingUp = true;
        }

        if (GivingUp)
        {
            Doing = "giving up";
            var away = Flat.Direction(sight.Members[sight.NearestMember(here)].At, here);
            return Walk(sight, here + ((away == Vector2.Zero ? Vector2.UnitX : away) * 10f), deltaTime);
        }

        // Out in the fog, back to the light before the walk back costs more health than is left.
        if ((_gauges.Hurting || !sight.InLight(here, 0.3f)) && sight.Health < MathF.Max(0.5f, HealthFor(sight.FogDepth(here) / Gauges.Pace)))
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

        // While fetching wood for a dying fire the strays wait; they come back once the fire is safe. On a detour
        // too: the walk out would plant each one again at once; they all come back when it ends.
        if (!_gathering && Detour is null && _torches.WantsBack(sight, out var stepInside))
        {
            // Taking a torch back where only its light reaches leaves the player in the fog: when hurt, walk
            // into the light of the others first.
            var last = sight.Members.Count - 1;
            if (stepInside is null && sight.Health < 0.8f && !sight.InLight(here, 1f, skip: last))
            {
                stepInside = NearestOtherMember(sight, here);
            }

            if (stepInside is not { } inside)
            {
                // Then walk in to the nearest member left, so that whatever comes next starts from inside the ring.
                returnTorch = true;
                _torches.TookBack();
                _settleAt = NearestOtherMember(sight, here);
                Doing = "taking back a torch";
                return Vector2.Zero;
            }

            Doing = "stepping off the ring";
            return WalkInside(sight, inside, deltaTime);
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

        // Turned to the other goal a moment ago: keep at it a while.
        if (_holdFor <= 0f)
        {
            if (sight.Fire < 0.45f && sight.Wood < 4 && !WinsFirst(sight, target))
            {
                _gathering = true;
            }

            if (_gathering && (sight.Wood >= 10 || sight.Trees.Count == 0 || sight.Fire >= 0.9f))
            {
                _gathering = false;
            }
        }

        var tree = _gathering || (target is null && sight.Fire < 0.9f) ? ChoiceOfTree(sight, here, target) : -1;
        if (sight.Wood > 0 && sight.Fire < 0.9f && sight.Lit.Count > 0)
        {
            var bonfire = NearestOf(sight.Lit, here);
            if (_gathering ? FeedBeforeTree(sight, tree, bonfire)
                : sight.Fire < 0.5f || sight.Wood >= 6 || Vector2.Distance(here, bonfire) < 14f || target is null || FireFailsBefore(sight, bonfire, 10f))
            {
                Doing = "feeding the fire";
                return WalkInside(sight, bonfire, deltaTime, solid: true);
            }
        }

        if (tree >= 0)
        {
            // A tree out in the fog that the health in hand does not last for: heal in the light first.
            var at = sight.Trees[tree];
            // Once out in the fog the way back is the retreat's to judge; healing up to a full bar is the most a
            // long trip can start with.
            if (!_gauges.Hurting && sight.Health < MathF.Min(HealthForTree(sight, at), 0.97f))
            {
                Doing = "healing";
                return Vector2.Zero;
            }

            Doing = "felling a tree";
            _aim = at;
            SpendOn(at, deltaTime);
            return WalkInside(sight, at, deltaTime);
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

    // The last cold bonfire lies a few torches from the network, the torches are in hand and the fire lasts the
    // walk there and the planting: lighting it wins the level, so it comes before fetching wood.
    private bool WinsFirst(Sight sight, Vector2? target)
    {
        if (target is not { } aim || sight.Unlit.Count != 1)
        {
            return false;
        }

        var anchor = sight.Members[sight.NearestMember(aim)].At;
        var chain = MathF.Max(0f, Vector2.Distance(anchor, aim) - RingPoint.Lights);
        // One torch more than a straight chain takes: the ring walk seldom plants in a straight line.
        var torches = (int)MathF.Ceiling(chain / RingPoint.PlantsAt) + 1;
        var seconds = (Vector2.Distance(sight.Player, anchor) + chain) * 1.3f / Gauges.Pace;
        return sight.Torches >= torches && _gauges.FireLeft(sight.Fire) > seconds + 10f;
    }

    // Health a stay of so many seconds in the fog costs, with a margin.
    private float HealthFor(float seconds) => (seconds * _gauges.Hurt) + 0.15f;

    // Health a tree's fetching costs: out to it through the fog, the felling and the pick-up, and back.
    private float HealthForTree(Sight sight, Vector2 tree)
    {
        var depth = sight.FogDepth(tree) - 1f;
        return depth <= 0f ? 0f : HealthFor((2f * depth / Gauges.Pace) + ChopSeconds);
    }

    // Whether the fire goes out before the player, walking there now, could feed it, with some seconds to spare.
    private bool FireFailsBefore(Sight sight, Vector2 bonfire, float spare) =>
        _gauges.FireLeft(sight.Fire) < (Vector2.Distance(sight.Player, bonfire) * 1.3f / Gauges.Pace) + spare;

    // While gathering with wood in hand: feed first when no tree is left, when the next one stands so deep in the
    // fog that even a full health bar would not last its fetching (fed, the light grows and may reach it), or
    // when the fire would not last the fetching of it and the walk back.
    private bool FeedBeforeTree(Sight sight, int tree, Vector2 bonfire)
    {
        if (tree < 0)
        {
            return true;
        }

        // A handful of wood is not worth the walk while the fire still burns well: the tree is fetched first.
        var at = sight.Trees[tree];
        if (HealthForTree(sight, at) > 0.9f && (sight.Fire < 0.3f || (sight.Wood >= 6 && sight.Fire < 0.8f)))
        {
            return true;
        }

        var back = NearestOf(sight.Lit, at);
        var trip = ((Vector2.Distance(sight.Player, at) + (Vector2.Distance(at, back) * 1.3f)) / Gauges.Pace) + ChopSeconds;
        return _gauges.FireLeft(sight.Fire) < trip + 10f || FireFailsBefore(sight, bonfire, 15f);
    }

    // Something gained (wood picked up, wood fed, a torch planted, a bonfire lit) or, for long, nothing: then the
    // player is going round in circles between two goals, so it drops the tree it was after and turns to the
    // other goal.
    private void WatchProgress(Sight sight, float deltaTime)
    {
        if (sight.Wood != _lastWood || sight.Members.Count > _lastMembers || sight.Unlit.Count != _lastUnlit)
        {
            _sinceProgress = 0f;
        }

        _holdFor -= deltaTime;
        _lastWood = sight.Wood;
        _lastMembers = sight.Members.Count;
        _lastUnlit = sight.Unlit.Count;
        _sinceProgress += deltaTime;
        if (_sinceProgress < NoProgressSeconds)
        {
            return;
        }

        _sinceProgress = 0f;
        Switches++;
        if (_aim is { } aim)
        {
            DropTree(aim);
        }

        _aim = null;
        _retreating = false;
        _gathering = !_gathering && sight.Wood < 10 && sight.Trees.Count > 0;
        _holdFor = HoldSeconds;

        // Whatever held the player (something in the way that it keeps walking into from the same side) is
        // left behind: it first walks off to another member of the network and comes back from there.
        _settleAt = SecondNearestMember(sight, sight.Player);
    }

    private static Vector2? SecondNearestMember(Sight sight, Vector2 point)
    {
        if (sight.Members.Count < 2)
        {
            return null;
        }

        var nearest = sight.NearestMember(point);
        var second = -1;
        for (var i = 0; i < sight.Members.Count; i++)
        {
            if (i != nearest && (second < 0 || Vector2.DistanceSquared(sight.Members[i].At, point) < Vector2.DistanceSquared(sight.Members[second].At, point)))
            {
                second = i;
            }
        }

        return sight.Members[second].At;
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

    private void DropTree(Vector2 tree)
    {
        for (var i = 0; i < _treeTime.Count; i++)
        {
            if (Same(_treeTime[i].At, tree))
            {
                _treeTime[i] = (tree, MathF.Max(_treeTime[i].Seconds, TreeSeconds + 1f));
                return;
            }
        }

        _treeTime.Add((tree, TreeSeconds + 1f));
    }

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
    private int ChoiceOfTree(Sight sight, Vector2 from, Vector2? target)
    {
        var best = -1;
        var bestCost = float.MaxValue;

        // With barely the torches the next chain needs, none is spent on the way to wood while a tree stands
        // within reach.
        var outside = target is { } aim && sight.Torches <= (sight.NearestMemberDistance(aim) / RingPoint.Radius) + 3f ? 1000f : 12f;
        for (var i = 0; i < sight.Trees.Count; i++)
        {
            var tree = sight.Trees[i];
            var cost = GivenUpOn(tree) ? 10000f : 0f;
            cost += Vector2.Distance(tree, from) + (sight.NearestMemberDistance(tree) < 4.4f ? 0f : outside) + (sight.FogDepth(tree) * 2f);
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
