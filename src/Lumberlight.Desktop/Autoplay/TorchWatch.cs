using System.Numerics;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// Notices every torch the player plants and judges it: one that brought the network no nearer to the bonfire
/// being aimed at (planted on a detour, on the way to a tree, off the ring walk) is wanted back. Taking a torch
/// back while standing in the ring would plant it again at once, so the player first steps inside.
/// </summary>
internal sealed class TorchWatch
{
    /// <summary>A torch must bring the network this much nearer to the bonfire to be worth keeping.</summary>
    private const float Progress = 2.0f;

    /// <summary>After this many takebacks on one bonfire the stray torches stay: better a crooked chain than none.</summary>
    private const int PatienceTakeBacks = 8;

    /// <summary>Times the chain to one bonfire is taken back whole for want of torches before the level is given up.</summary>
    private const int Restarts = 1;

    private int _members;
    private int _unlit = -1;
    private int _wanted;
    private int _takenBackHere;
    private int _restartsHere;

    public int TakenBack { get; private set; }

    public void NewLevel()
    {
        _members = 0;
        _unlit = -1;
        _wanted = 0;
        _takenBackHere = 0;
        _restartsHere = 0;
    }

    public void Watch(Sight sight, Vector2? target)
    {
        var members = sight.Members.Count;
        if (!sight.CanReturnTorch)
        {
            // Nothing left to take back: whatever was wanted back is given up.
            _wanted = 0;
        }

        if (_unlit != sight.Unlit.Count)
        {
            // A bonfire was lit (or the level began): what was planted before can no longer come back.
            _unlit = sight.Unlit.Count;
            _wanted = 0;
            _takenBackHere = 0;
            _restartsHere = 0;
            _members = members;
            return;
        }

        if (members > _members && target is { } aim && sight.Members[^1].IsTorch)
        {
            var gain = Best(sight, target, _members) - Vector2.Distance(sight.Members[^1].At, aim);
            if (gain < Progress && _takenBackHere < PatienceTakeBacks)
            {
                _wanted++;
            }
        }

        _members = members;
    }

    /// <summary>
    /// No torch left in hand and a bonfire still cold: the chain planted since the last bonfire was lit went
    /// astray (torches spent on the way to trees), so every torch the return button still gives back is wanted
    /// back, to be planted anew along the ring walk. False when that was done already for this bonfire: the
    /// level cannot be won this way.
    /// </summary>
    public bool OutOfTorches(Sight sight)
    {
        if (_wanted > 0)
        {
            return true;
        }

        if (_restartsHere >= Restarts)
        {
            return false;
        }

        _restartsHere++;
        _wanted = int.MaxValue;
        return true;
    }

    /// <summary>
    /// Whether a torch should come back now; <paramref name="stepInside"/> is where to walk first when the player
    /// stands where taking it back would plant it again.
    /// </summary>
    public bool WantsBack(Sight sight, out Vector2? stepInside)
    {
        stepInside = null;
        if (_wanted <= 0 || !sight.CanReturnTorch || sight.Members.Count < 2)
        {
            _wanted = sight.CanReturnTorch ? _wanted : 0;
            return false;
        }

        var last = sight.Members.Count - 1;
        var d = sight.NearestMemberDistance(sight.Player, skip: last);
        if (d is > 4.8f and < 5.7f)
        {
            stepInside = NearestExcept(sight, last);
            return true;
        }

        return true;
    }

    /// <summary>The player pressed the torch-return button for a torch that was wanted back.</summary>
    public void TookBack()
    {
        _wanted--;
        _takenBackHere++;
        TakenBack++;
    }

    private static float Best(Sight sight, Vector2? target, int members)
    {
        if (target is not { } aim)
        {
            return float.MaxValue;
        }

        var best = float.MaxValue;
        for (var i = 0; i < members; i++)
        {
            best = MathF.Min(best, Vector2.Distance(sight.Members[i].At, aim));
        }

        return best;
    }

    private static Vector2 NearestExcept(Sight sight, int skip)
    {
        var best = sight.Members[0].At;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < sight.Members.Count; i++)
        {
            var d = Vector2.Distance(sight.Members[i].At, sight.Player);
            if (i != skip && d < bestDistance)
            {
                bestDistance = d;
                best = sight.Members[i].At;
            }
        }

        return best;
    }
}
