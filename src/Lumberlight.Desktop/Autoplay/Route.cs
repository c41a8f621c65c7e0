using System.Numerics;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// The way to a place through the lit network, member to member: any step out of the members' reach and back
/// would cross a planting ring and plant a stray torch. A straight walk is taken when it stays within reach;
/// otherwise the members form a graph (two are joined when the walk between them stays within reach) and the
/// shortest way through it gives the next member to walk to. The graph is rebuilt when the network changes:
/// any member planted, taken back or standing elsewhere, even when a swap leaves the count as it was.
/// </summary>
internal sealed class Route
{
    /// <summary>Within this of some member a walk plants nothing.</summary>
    private const float Reach = 4.75f;
    private const float Step = 0.5f;

    private readonly List<List<int>> _graph = [];
    private float[] _cost = [];
    private int[] _previous = [];
    private bool[] _done = [];
    private readonly List<Vector2> _builtFor = [];
    private Vector2? _straightTo;

    /// <summary>The next place to walk to on the way to <paramref name="goal"/>, which lies next to member <paramref name="goalMember"/>.</summary>
    public Vector2 Next(Sight sight, Vector2 goal, int goalMember)
    {
        var here = sight.Player;

        // Next to the goal's member (a bonfire is solid: one cannot stand on it) the last stretch is straight,
        // and stays straight until the goal changes.
        if (_straightTo is { } straight && Vector2.Distance(straight, goal) < 0.5f)
        {
            return goal;
        }

        _straightTo = null;
        if (goalMember < 0 || sight.Members.Count < 2 || Covered(sight, here, goal))
        {
            return goal;
        }

        if (Vector2.Distance(here, sight.Members[goalMember].At) < 2.5f)
        {
            _straightTo = goal;
            return goal;
        }

        Build(sight);
        var n = sight.Members.Count;
        for (var i = 0; i < n; i++)
        {
            _cost[i] = float.MaxValue;
            _previous[i] = -1;
            _done[i] = false;
        }

        // From the player: every member a straight walk reaches; outside the network, the nearest member.
        var any = false;
        for (var i = 0; i < n; i++)
        {
            if (Covered(sight, here, sight.Members[i].At))
            {
                _cost[i] = Vector2.Distance(here, sight.Members[i].At);
                any = true;
            }
        }

        if (!any)
        {
            return sight.Members[sight.NearestMember(here)].At;
        }

        while (true)
        {
            var u = -1;
            for (var i = 0; i < n; i++)
            {
                if (!_done[i] && _cost[i] < float.MaxValue && (u < 0 || _cost[i] < _cost[u]))
                {
                    u = i;
                }
            }

            if (u < 0 || u == goalMember)
            {
                break;
            }

            _done[u] = true;
            foreach (var v in _graph[u])
            {
                var c = _cost[u] + Vector2.Distance(sight.Members[u].At, sight.Members[v].At);
                if (c < _cost[v])
                {
                    _cost[v] = c;
                    _previous[v] = u;
                }
            }
        }

        if (_cost[goalMember] == float.MaxValue)
        {
            return goal;
        }

        // Walk back from the goal's member to the first member on the way.
        var first = goalMember;
        while (_previous[first] >= 0)
        {
            first = _previous[first];
        }

        return sight.Members[first].At;
    }

    public static bool Covered(Sight sight, Vector2 from, Vector2 to)
    {
        var length = Vector2.Distance(from, to);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / Step));
        for (var s = 0; s <= steps; s++)
        {
            if (sight.NearestMemberDistance(Vector2.Lerp(from, to, (float)s / steps)) > Reach)
            {
                return false;
            }
        }

        return true;
    }

    private void Build(Sight sight)
    {
        var n = sight.Members.Count;
        if (SameAsBuilt(sight))
        {
            return;
        }

        _builtFor.Clear();
        foreach (var member in sight.Members)
        {
            _builtFor.Add(member.At);
        }

        while (_graph.Count < n)
        {
            _graph.Add([]);
        }

        if (_cost.Length < n)
        {
            _cost = new float[n * 2];
            _previous = new int[n * 2];
            _done = new bool[n * 2];
        }

        for (var i = 0; i < n; i++)
        {
            _graph[i].Clear();
        }

        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                if (Vector2.Distance(sight.Members[i].At, sight.Members[j].At) < 11f && Covered(sight, sight.Members[i].At, sight.Members[j].At))
                {
                    _graph[i].Add(j);
                    _graph[j].Add(i);
                }
            }
        }
    }

    private bool SameAsBuilt(Sight sight)
    {
        if (_builtFor.Count != sight.Members.Count)
        {
            return false;
        }

        for (var i = 0; i < _builtFor.Count; i++)
        {
            if (_builtFor[i] != sight.Members[i].At)
            {
                return false;
            }
        }

        return true;
    }
}
