using Game.Scripts.GUI;
using Lumberlight.Engine;
using Lumberlight.Engine.Analytics;

namespace Game.Scripts.LevelManager;

/// <summary>
/// Instantiates one level at a time, replaces it on retry or after a win, remembers the level reached
/// and reports completed levels to the analytics client.
/// </summary>
public class LevelManager : Component
{
    public const string CurrentLevelKey = "Current Level Index";

    public Level[] templates = [];

    /// <summary>
    /// Builds a template that <see cref="templates"/> leaves null, when that level is first played, so start-up
    /// builds only the level it shows.
    /// </summary>
    public Func<int, Level>? templateBuilder;

    private Level? _currentLevel;
    private int _currentLevelIndex;
    private bool _subscribed;

    static LevelManager() => GameHost.RegisterStaticReset(() => StartLevelOverride = null);

    /// <summary>A level index to start this run at instead of the stored one; it is not stored.</summary>
    public static int? StartLevelOverride { get; set; }

    public Level? CurrentLevel => _currentLevel;

    public int CurrentLevelIndex => _currentLevelIndex;

    protected override void Start()
    {
        AnalyticsClient.OnInitialized += OnInit;
        AnalyticsClient.Initialize();
        _currentLevelIndex = ChosenLevelIndex();
        ReloadLevelButton.OnClickEvent += ReloadLevel;
        NextLevelButton.OnClickEvent += LoadNextLevel;
        _subscribed = true;
        if (templates.Length == 0)
        {
            Log.Error("No level can be played: the level list is empty");
            return;
        }

        if (_currentLevelIndex < 0 || _currentLevelIndex >= templates.Length)
        {
            // A shortened level list (or a hand-edited preference) must not strand the player.
            var asked = StartLevelOverride is null ? "Stored level index " : "The level index asked for this run, ";
            var last = (templates.Length - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Log.Warning(asked + _currentLevelIndex + (StartLevelOverride is null ? "" : ",") + " is outside the " + templates.Length
                + " levels (0 to " + last + "); starting level 0");
            _currentLevelIndex = 0;
        }

        _currentLevel = Instantiate(Template(_currentLevelIndex));
    }

    /// <summary>
    /// Builds the template of the level that <see cref="Start"/> will play, ahead of the first frame (the
    /// start-up has time for it while the window opens); Start then only places it.
    /// </summary>
    public void BuildStartTemplate()
    {
        if (templates.Length == 0)
        {
            return;
        }

        var index = ChosenLevelIndex();
        _ = Template(index >= 0 && index < templates.Length ? index : 0);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            ReloadLevelButton.OnClickEvent -= ReloadLevel;
            NextLevelButton.OnClickEvent -= LoadNextLevel;
        }
    }

    /// <summary>
    /// Plays <paramref name="template"/> in place of the current level's template, at once (a level designer
    /// saved the level file). Returns the new level.
    /// </summary>
    public Level? ReplaceLevel(Level template)
    {
        if (templates.Length == 0)
        {
            return null;
        }

        templates[_currentLevelIndex] = template;
        DestroyCurrent();
        _currentLevel = Instantiate(template);
        return _currentLevel;
    }

    private static int ChosenLevelIndex() => StartLevelOverride ?? Preferences.GetInt(CurrentLevelKey, 0);

    private Level Template(int index) =>
        templates[index] ??= templateBuilder?.Invoke(index)
            ?? throw new InvalidOperationException($"Level {index} has neither a template nor a way to build one.");

    private void OnInit(object sender, bool status) => Log.Info("GA Init: " + (status ? "True" : "False"));

    private void ReloadLevel()
    {
        if (templates.Length == 0)
        {
            return;
        }

        DestroyCurrent();
        _currentLevel = Instantiate(Template(_currentLevelIndex));
    }

    private void LoadNextLevel()
    {
        if (templates.Length == 0)
        {
            return;
        }

        OnLevelComplete();
        DestroyCurrent();
        _currentLevelIndex++;
        if (_currentLevelIndex >= templates.Length)
        {
            _currentLevelIndex = 0;
        }

        Preferences.SetInt(CurrentLevelKey, _currentLevelIndex);
        Preferences.Save();
        _currentLevel = Instantiate(Template(_currentLevelIndex));
    }

    private void OnLevelComplete()
    {
        var index = _currentLevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Complete, "Level: " + index);
        Log.Info("Level: " + index + " is complete");
    }

    private void DestroyCurrent()
    {
        if (_currentLevel is not null && !_currentLevel.IsDestroyed)
        {
            Destroy(_currentLevel.gameObject);
        }
    }
}
