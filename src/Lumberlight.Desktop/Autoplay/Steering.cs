using System.Numerics;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// Turns "go there" into a direction that keeps off the rocks, logs, bonfires and walls: of sixteen headings
/// around the wanted one, the nearest whose next steps are clear. Trees are not avoided: the axe clears them.
/// Once it has turned to one side of something in the way it keeps to that side until the straight way is clear:
/// turning to whichever side is nearer afresh every frame sends it left and right by turns in front of a wide
/// block, and it stays where it is. When the player has not moved for a while it takes a short sidestep,
/// alternating sides.
/// </summary>
internal sealed class Steering
{
    private const float Margin = 0.45f;
    private const float StuckAfter = 1.2f;
    private const float KeepSide = 0.5f;
    private static readonly float[] Lookahead = [0.5f, 1.0f, 1.6f];

    private Vector2 _lastPlace;
    private float _stillFor;
    private float _sidestepLeft;
    private Vector2 _sidestep;
    private int _side = 1;

    // The side (+1 or −1) it turned to round what blocks the straight way, kept until that way has stayed clear
    // a moment (at a corner it clears and blocks again by turns).
    private int _turning;
    private float _clearFor;

    /// <summary>Trees standing next to the player: pushing into them is chopping, not being stuck.</summary>
    public bool Chopping { get; set; }

    public void Reset()
    {
        _stillFor = 0f;
        _sidestepLeft = 0f;
        _turning = 0;
        _clearFor = 0f;
    }

    public Vector2 Towards(Sight sight, Vector2 goal, float deltaTime, bool goalIsSolid)
    {
        var here = sight.Player;
        var wanted = Flat.Direction(here, goal);
        if (wanted == Vector2.Zero)
        {
            return Vector2.Zero;
        }

        Watch(here, wanted, deltaTime);
        if (_sidestepLeft > 0f)
        {
            _sidestepLeft -= deltaTime;
            return _sidestep;
        }

        var distance = Vector2.Distance(here, goal);
        if (Clear(sight, here, wanted, distance, goal, goalIsSolid))
        {
            _clearFor += deltaTime;
            _turning = _clearFor > KeepSide ? 0 : _turning;
            return wanted;
        }

        _clearFor = 0f;

        // Round the block on the side already taken, as far as need be.
        for (var k = 1; _turning != 0 && k <= 8; k++)
        {
            var heading = Flat.Rotate(wanted, k * (MathF.PI / 8f) * _turning);
            if (Clear(sight, here, heading, distance, goal, goalIsSolid))
            {
                return heading;
            }
        }

        for (var i = 1; i < 16; i++)
        {
            // −22.5°, +22.5°, −45°, … : the nearest clear heading to the wanted one.
            var side = (i % 2 == 0 ? 1 : -1) * _side;
            var heading = Flat.Rotate(wanted, ((i + 1) / 2) * (MathF.PI / 8f) * side);
            if (Clear(sight, here, heading, distance, goal, goalIsSolid))
            {
                _turning = side;
                return heading;
            }
        }

        return wanted;
    }

    private static bool Clear(Sight sight, Vector2 here, Vector2 heading, float distance, Vector2 goal, bool goalIsSolid)
    {
        foreach (var step in Lookahead)
        {
            if (step > distance)
            {
                return true;
            }

            var at = here + (heading * step);

            // Walking into the bonfire one wants to feed is the point.
            if (goalIsSolid && Vector2.Distance(at, goal) < 1.6f)
            {
                return true;
            }

            if (sight.Blocked(at, Margin))
            {
                return false;
            }
        }

        return true;
    }

    private void Watch(Vector2 here, Vector2 wanted, float deltaTime)
    {
        if (Vector2.Distance(here, _lastPlace) > 0.4f || Chopping)
        {
            _lastPlace = here;
            _stillFor = 0f;
            return;
        }

        _stillFor += deltaTime;
        if (_stillFor > StuckAfter && _sidestepLeft <= 0f)
        {
            _sidestep = Flat.Rotate(wanted, MathF.PI / 2f * _side);
            _side = -_side;
            _sidestepLeft = 0.6f;
            _stillFor = 0f;
        }
    }
}
