namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// What a player learns by watching the two bars: how fast the fire burns down and how fast the fog hurts.
/// Until a few seconds have been watched the guesses are those of a careful first-time player.
/// </summary>
internal sealed class Gauges
{
    /// <summary>Walking pace the plans count with, a little under the real one: steering round things costs time.</summary>
    public const float Pace = 4.5f;

    private const float FirstFireDrain = 0.008f;
    private const float FirstHurt = 0.1f;

    private float _lastFire = -1f;
    private float _lastHealth = -1f;
    private float _fireFallen;
    private float _fireWatched;
    private float _hurt;
    private float _hurtWatched;
    private float _sinceHurt = float.MaxValue;
    private float _fireOutFor;

    /// <summary>The fire bar's fall per second while nothing feeds it.</summary>
    public float FireDrain => _fireWatched > 2f && _fireFallen > 0f ? _fireFallen / _fireWatched : FirstFireDrain;

    /// <summary>The health bar's fall per second in the fog.</summary>
    public float Hurt => _hurtWatched > 1f && _hurt > 0f ? MathF.Max(0.03f, _hurt / _hurtWatched) : FirstHurt;

    /// <summary>
    /// The health bar fell a moment ago: the player stands in the fog, whatever the lights' reach seems to say
    /// (a weak fire reveals its ground only faintly).
    /// </summary>
    public bool Hurting => _sinceHurt < 0.3f;

    /// <summary>Game seconds the fire bar has stood empty, without a break.</summary>
    public float FireOutFor => _fireOutFor;

    /// <summary>Seconds until the fire goes out if nobody feeds it.</summary>
    public float FireLeft(float fire) => fire / FireDrain;

    public void NewLevel()
    {
        _lastFire = -1f;
        _lastHealth = -1f;
        _fireFallen = 0f;
        _fireWatched = 0f;
        _hurt = 0f;
        _hurtWatched = 0f;
        _sinceHurt = float.MaxValue;
        _fireOutFor = 0f;
    }

    public void Watch(Sight sight, float deltaTime)
    {
        // Frames that fed the fire or healed the player are left out: only the fall is measured.
        if (_lastFire >= 0f && sight.Fire <= _lastFire)
        {
            _fireFallen += _lastFire - sight.Fire;
            _fireWatched += deltaTime;
        }

        if (_lastHealth >= 0f && sight.Health < _lastHealth)
        {
            _hurt += _lastHealth - sight.Health;
            _hurtWatched += deltaTime;
            _sinceHurt = 0f;
        }
        else
        {
            _sinceHurt += deltaTime;
        }

        _fireOutFor = sight.Fire <= 0f ? _fireOutFor + deltaTime : 0f;
        _lastFire = sight.Fire;
        _lastHealth = sight.Health;
    }
}
