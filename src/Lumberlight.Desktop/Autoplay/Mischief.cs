using System.Numerics;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// What a restless player does besides playing well, for the endurance run: wanders off on detours, opens and
/// closes the menu, gives up and retries a level, or skips on by retrying and winning in another order. Its
/// random source is its own, seeded, so the game's own random numbers are not touched. The attempt after a
/// give-up is played out for <see cref="PlayOutSeconds"/>, so a long level is still won now and then and a
/// player stuck for good still moves on.
/// </summary>
internal sealed class Mischief(int seed)
{
    /// <summary>Game seconds of the attempt after a give-up during which the player does not give up again.</summary>
    public const float PlayOutSeconds = 420f;

    private readonly Random _random = new(seed);
    private float _menuOpenFor;
    private float _sinceLevel;
    private bool _gaveUp;
    private bool _playOut;

    public int Detours { get; private set; }

    public int MenuOpenings { get; private set; }

    public int Retries { get; private set; }

    /// <summary>This attempt was given up on purpose (a retry to see), not lost by the player's play.</summary>
    public bool GaveUp => _gaveUp;

    public void NewLevel()
    {
        _sinceLevel = 0f;
        _playOut = _gaveUp;
        _gaveUp = false;
    }

    /// <summary>Does something now and then; true while it holds the controls (the menu is open).</summary>
    public bool Act(Sight sight, Brain brain, GameHost host, float deltaTime)
    {
        _sinceLevel += deltaTime;
        if (_menuOpenFor > 0f)
        {
            _menuOpenFor -= deltaTime;
            if (_menuOpenFor <= 0f)
            {
                Press.Click(sight.MenuCloseButton);
            }

            return true;
        }

        // About once a minute each, at 60 frames a second.
        var roll = _random.NextDouble();
        if (roll < 1.0 / 3600 && Press.Click(sight.MenuButton))
        {
            MenuOpenings++;
            _menuOpenFor = 0.5f + (float)_random.NextDouble();
            return true;
        }

        if (roll > 1.0 - (1.0 / 2400) && brain.Detour is null)
        {
            var angle = (float)(_random.NextDouble() * Math.PI * 2);
            brain.Detour = sight.Player + (Flat.Rotate(Vector2.UnitX, angle) * (3f + (float)(_random.NextDouble() * 7f)));
            Detours++;
        }

        // Now and then give a level up a while in, to see the lose window's retry.
        if (_sinceLevel > 20f && !(_playOut && _sinceLevel < PlayOutSeconds) && !brain.GivingUp && roll is > 0.5 and < 0.5 + (1.0 / 7200))
        {
            Retries++;
            _gaveUp = true;
            brain.GivingUp = true;
        }

        return false;
    }
}
