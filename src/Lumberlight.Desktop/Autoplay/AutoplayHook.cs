using System.Globalization;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// --autoplay: the game plays itself. Before every frame it looks at the level as a player would, lets the
/// <see cref="Brain"/> choose a direction, pushes the stick that way and presses the on-screen buttons (take a
/// torch back, next level, retry). It counts the levels won; a plain run ends once every level has been won
/// once, and a level not won within <see cref="LevelTimeLimit"/> seconds of game time (unless told otherwise), or lost
/// <see cref="LossesInARow"/> times in a row, ends the run as failed.
/// </summary>
internal sealed class AutoplayHook : IFrameHook
{
    /// <summary>Game seconds a level may take before the run counts it as not won.</summary>
    public const float LevelTimeLimit = 900f;

    /// <summary>
    /// Times one level may be lost in a row (given up, or the fog's toll) before the run counts it as not won. A
    /// retry plays the level out anew, so a good player wins within one or two; a third loss means something
    /// keeps beating it, and more tries would only spend up to <see cref="LevelTimeLimit"/> seconds each.
    /// Losses the endurance run's own give-ups cause are not counted.
    /// </summary>
    public const int LossesInARow = 3;

    /// <summary>Game seconds the player looks at the win or lose window before pressing its button.</summary>
    private const float WindowPause = 0.8f;

    private readonly Sight _sight = new();
    private readonly Brain _brain = new();
    private readonly int _levelsToWin;
    private readonly Mischief? _mischief;
    private readonly float _levelTimeLimit;
    private object? _level;
    private float _levelTime;
    private float _windowTime;
    private bool _failed;
    private int _lossesHere;
    private int _lossesAt = -1;

    // A developer's trace of the player's goals: every change of goal and, every few seconds, what it sees.
    private static readonly bool Trace = Environment.GetEnvironmentVariable("LUMBERLIGHT_AUTOPLAY_TRACE") == "1";
    private string _traced = "";
    private float _tracedAt;

    /// <param name="levelsToWin">Levels to win before the run ends; 0 plays on until the run is stopped otherwise.</param>
    /// <param name="mischief">Restless detours, menus and retries for the endurance run; null for plain play.</param>
    /// <param name="levelTimeLimit">Game seconds a level may take before the run counts it as not won.</param>
    public AutoplayHook(int levelsToWin, Mischief? mischief = null, float levelTimeLimit = LevelTimeLimit)
    {
        _levelsToWin = levelsToWin;
        _mischief = mischief;
        _levelTimeLimit = levelTimeLimit;
    }

    /// <summary>
    /// The levels a plain run plays through: from the one it starts at to the last. A start outside the levels
    /// plays from the first (the game warns and starts there), so all of them.
    /// </summary>
    public static int LevelsToWin(int levelCount, int? startLevel) =>
        startLevel is { } start && start >= 0 && start < levelCount ? levelCount - start : levelCount;

    /// <summary>Game seconds each won level took, in the order won.</summary>
    public List<(int Level, float Seconds)> Wins { get; } = [];

    public int Losses { get; private set; }

    public float GameTime { get; private set; }

    /// <summary>How many times a level has begun (first plays and retries alike).</summary>
    public int LevelStarts { get; private set; }

    /// <summary>The index of the level being played, as of its start; -1 before the first.</summary>
    public int LevelIndex { get; private set; } = -1;

    public Brain Brain => _brain;

    public bool Done => _failed || (_levelsToWin > 0 && Wins.Count >= _levelsToWin);

    public void BeforeFrame(GameHost host, ref float deltaTime, bool focused)
    {
        var scaled = deltaTime * host.Clock.timeScale;
        GameTime += scaled;
        _sight.Look(host);
        if (!_sight.Playing)
        {
            Stick.Release(host.Input);
            return;
        }

        if (!ReferenceEquals(_sight.Level, _level))
        {
            _level = _sight.Level;
            LevelStarts++;
            LevelIndex = Index(host);
            _levelTime = 0f;
            _windowTime = 0f;
            _brain.NewLevel();
            _mischief?.NewLevel();
        }

        if (_mischief is not null && _mischief.Act(_sight, _brain, host, deltaTime))
        {
            Stick.Release(host.Input);
            return;
        }

        if (EndWindow(host, deltaTime))
        {
            return;
        }

        _levelTime += scaled;
        if (_levelTime > _levelTimeLimit && !_failed)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"Autoplay: level {Index(host)} was not won within {_levelTimeLimit:0} s of game time ({_brain.Doing})"));
            _failed = true;
        }

        var direction = _brain.Decide(_sight, scaled, out var returnTorch);
        if (Trace)
        {
            TraceGoal();
        }

        if (returnTorch)
        {
            Press.Click(_sight.ReturnButton);
        }

        Stick.Push(host.Input, direction, _sight.CameraYaw);
    }

    public void AfterFrame(GameHost host)
    {
    }

    public int Finish(GameHost host)
    {
        var total = 0f;
        foreach (var (_, seconds) in Wins)
        {
            total += seconds;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: {Wins.Count} levels won, {Losses} lost, {_brain.TorchesTakenBack} torches taken back, {total:0.0} s of game time in won levels"));
        return _failed || (_levelsToWin > 0 && Wins.Count < _levelsToWin) ? ExitCodes.Failure : ExitCodes.Success;
    }

    private void TraceGoal()
    {
        if (_brain.Doing == _traced && _levelTime - _tracedAt < 5f)
        {
            return;
        }

        _traced = _brain.Doing;
        _tracedAt = _levelTime;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay trace: {_levelTime:0.0} s {_brain.Doing}; fire {_sight.Fire:0.00}, health {_sight.Health:0.00}, wood {_sight.Wood}, torches {_sight.Torches}, members {_sight.Members.Count}, unlit {_sight.Unlit.Count}, at ({_sight.Player.X:0.0}, {_sight.Player.Y:0.0})"));
    }

    // The win or lose window: look at it a moment, then press its button.
    private bool EndWindow(GameHost host, float deltaTime)
    {
        var won = Press.Shows(_sight.NextButton);
        var lost = Press.Shows(_sight.RetryButton);
        if (!won && !lost)
        {
            return false;
        }

        Stick.Release(host.Input);
        _windowTime += deltaTime;
        if (_windowTime < WindowPause)
        {
            return true;
        }

        var index = Index(host);
        if (won)
        {
            Wins.Add((index, _levelTime));
            _lossesAt = -1;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay: level {index} won in {_levelTime:0.0} s of game time, {_sight.Torches} torches left"));
            Press.Click(_sight.NextButton);
        }
        else
        {
            Losses++;
            if (_mischief is not { GaveUp: true })
            {
                _lossesHere = _lossesAt == index ? _lossesHere + 1 : 1;
                _lossesAt = index;
            }

            if (_lossesHere >= LossesInARow)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"Autoplay: level {index} was lost {_lossesHere} times in a row (the last after {_levelTime:0.0} s of game time); the run stops"));
                _failed = true;
                return true;
            }

            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay: level {index} lost after {_levelTime:0.0} s of game time; retrying"));
            Press.Click(_sight.RetryButton);
        }

        _windowTime = 0f;
        return true;
    }

    private static int Index(GameHost host)
    {
        foreach (var root in host.Scene.RootObjects)
        {
            if (!root.IsDestroyed && root.GetComponentInChildren<Game.Scripts.LevelManager.LevelManager>() is { } manager)
            {
                return manager.CurrentLevelIndex;
            }
        }

        return -1;
    }
}
