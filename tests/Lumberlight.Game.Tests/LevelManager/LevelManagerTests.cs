/*
 * Follows a level manager through start, next, retry, win and loss with small templates in place
 * of real levels. StartManager hands over the templates and runs one frame, in which the manager
 * picks an index and instantiates that level. After that the static button clicks drive it.
 * Markers on the levels write their creation and destruction to the shared Journal, which gives
 * the order of events. Preferences and analytics live in a temporary directory that outlasts a
 * host, so Restart can replay a second launch on the same stored data.
 */
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Game.Tests.LevelManager;

public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// Static because the markers are copied along with the templates and have no reference to the
    /// running test. It therefore outlives a test and is cleared in the constructor and in Restart.
    /// </summary>
    private static readonly List<string> Journal = [];
    /// <summary>
    /// The random part of the name keeps each test's stored data apart from that of other tests and
    /// runs.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ll-levels-" + Guid.NewGuid().ToString("N"));
    private GameHost _host;

    public LevelManagerTests()
    {
        Journal.Clear();
        _host = new GameHost(new GameHostOptions { DataDirectory = _dataDir });
    }

    public void Dispose()
    {
        // The host works in this directory, so it is shut down before the directory is deleted.
        _host.Dispose();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>Notes when a level's objects come and go.</summary>
    public sealed class Marker : Component
    {
        public string label = "";

        /// <summary>
        /// Templates do not get here: starting with three of them logs just "L0 created", from the
        /// instantiated copy. The label is copied with the component, so the copy reports its
        /// template's number.
        /// </summary>
        protected override void Awake() => Journal.Add(label + " created");

        protected override void OnDestroy() => Journal.Add(label + " destroyed");
    }

    /// <summary>
    /// Builds a level template with a player child, and playerHealth points at that child's
    /// component. An instantiated copy gets its own health, as the retry test relies on.
    /// </summary>
    private static Level MakeTemplate(int index)
    {
        var root = GameObject.CreateTemplate("Level " + index);
        var level = root.AddComponent<Level>();
        var player = new GameObject("Player", root.transform);
        level.playerHealth = player.AddComponent<HealthComponent>();
        root.AddComponent<Marker>().label = "L" + index;
        return level;
    }

    private Manager StartManager(int templates)
    {
        var manager = new GameObject("Levels").AddComponent<Manager>();
        manager.templates = [.. Enumerable.Range(0, templates).Select(MakeTemplate)];
        // The level is created during this frame, so an override, a stored index or templates have
        // to be in place before it.
        _host.RunFrame(1f / 60f);
        return manager;
    }

    /// <summary>
    /// Imitates closing and reopening the game: a new host on the same directory. A number
    /// overwrites the stored index, while null keeps whatever the previous run left.
    /// </summary>
    private void Restart(int? storedIndex)
    {
        _host.Dispose();
        _host = new GameHost(new GameHostOptions { DataDirectory = _dataDir });
        if (storedIndex is { } i)
        {
            Preferences.SetInt(Manager.CurrentLevelKey, i);
        }

        // Cleared last, so nothing noted while the old host shut down remains in the journal.
        Journal.Clear();
    }

    [Fact]
    public void First_start_instantiates_level_zero_and_logs_the_analytics_status()
    {
        using var log = new LogCapture();
        var manager = StartManager(3);
        Assert.Equal(0, manager.CurrentLevelIndex);
        Assert.Equal(["L0 created"], Journal);
        Assert.Contains("GA Init: True", log.Messages(LogLevel.Info));
        // The running level must be a copy, because a retry needs the template unchanged.
        Assert.False(manager.CurrentLevel!.gameObject.IsTemplate);
    }

    [Fact]
    public void Next_level_after_the_last_reports_it_stores_zero_and_starts_the_first_again()
    {
        // Index 2 is the last of three levels, so the next click has to wrap round to 0.
        Restart(storedIndex: 2);
        using var log = new LogCapture();
        var manager = StartManager(3);
        Assert.Equal(2, manager.CurrentLevelIndex);
        var old = manager.CurrentLevel!;

        NextLevelButton.OnButtonClick();

        Assert.Equal(0, manager.CurrentLevelIndex);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Preferences.GetInt(Manager.CurrentLevelKey, -1));
        Assert.Contains("Level: 2 is complete", log.Messages(LogLevel.Info));
        var analytics = File.ReadAllLines(Path.Combine(_dataDir, "analytics.jsonl"));
        Assert.Contains(analytics, l => l.Contains("\"Level: 2\"", StringComparison.Ordinal) && l.Contains("Complete", StringComparison.Ordinal));

        // The new level exists before the old one's destruction takes effect at the end of the frame.
        Assert.False(old.IsDestroyed);
        _host.RunFrame(1f / 60f);
        Assert.True(old.IsDestroyed);
        Assert.Equal(["L2 created", "L0 created", "L2 destroyed"], Journal);

        // The stored index survives a restart of the game.
        Restart(storedIndex: null);
        Assert.Equal(0, StartManager(3).CurrentLevelIndex);
    }

    [Fact]
    public void Retry_makes_a_fresh_copy_of_the_same_level_and_stores_nothing()
    {
        Restart(storedIndex: 1);
        var manager = StartManager(3);
        var first = manager.CurrentLevel!;
        // Leaves the old level at 40, so the 100 read after the retry can only come from a new
        // copy.
        first.playerHealth!.TakeDamage(60f);

        ReloadLevelButton.OnButtonClick();
        _host.RunFrame(1f / 60f);

        Assert.Equal(1, manager.CurrentLevelIndex);
        Assert.NotSame(first, manager.CurrentLevel);
        Assert.Equal(100f, manager.CurrentLevel!.playerHealth!.CurrentHealth);
        // This 1 was written by Restart, and the retry has left it alone.
        Assert.Equal(1, Preferences.GetInt(Manager.CurrentLevelKey, -1));
        Assert.Equal(["L1 created", "L1 created", "L1 destroyed"], Journal);
    }

    /// <summary>
    /// With three templates the valid indexes are 0 to 2: one value lies just below, one just above
    /// and one at the far end of the int range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void Stored_index_outside_the_list_starts_level_zero_with_a_warning(int stored)
    {
        Restart(stored);
        using var log = new LogCapture();
        var manager = StartManager(3);
        Assert.Equal(0, manager.CurrentLevelIndex);
        Assert.True(log.Contains("starting level 0", LogLevel.Warning));
    }

    [Fact]
    public void Start_override_outside_the_list_is_named_as_this_run_s_choice_not_a_stored_one()
    {
        Manager.StartLevelOverride = 7;
        using var log = new LogCapture();
        var manager = StartManager(3);
        Assert.Equal(0, manager.CurrentLevelIndex);
        // Both sources of a bad index share the words "starting level 0", so the test also checks
        // that the text blames the override and gives the value and the valid range.
        var warning = Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("starting level 0", StringComparison.Ordinal));
        Assert.DoesNotContain("Stored", warning, StringComparison.Ordinal);
        Assert.Contains("asked for this run, 7, is outside the 3 levels (0 to 2)", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Start_override_is_used_for_this_run_only()
    {
        Manager.StartLevelOverride = 2;
        var manager = StartManager(3);
        Assert.Equal(2, manager.CurrentLevelIndex);
        // The directory is new and nothing else stores an index, so a present key would mean the
        // override had been saved.
        Assert.False(Preferences.HasKey(Manager.CurrentLevelKey));
    }

    [Fact]
    public void Player_death_loses_and_a_destroyed_level_forwards_nothing()
    {
        var losses = 0;
        var wins = 0;
        Level.LoseEvent += () => losses++;
        Level.WinEvent += () => wins++;
        var manager = StartManager(1);
        _host.RunFrame(1f / 60f);
        var health = manager.CurrentLevel!.playerHealth!;
        health.TakeDamage(200f);
        Assert.Equal(1, losses);

        FireNetwork.ConnectAll();
        // The win is forwarded even though this level has already reported a loss.
        Assert.Equal(1, wins);

        health.Healing(100f);
        EngineObject.Destroy(manager.CurrentLevel.gameObject);
        _host.RunFrame(1f / 60f);
        // The reference is kept beyond the level's destruction, so the damage still reaches the
        // health and the win signal is sent again. Both counts stay at 1 because the level has
        // stopped forwarding.
        health.TakeDamage(500f);
        FireNetwork.ConnectAll();
        Assert.Equal(1, losses);
        Assert.Equal(1, wins);
    }

    [Fact]
    public void A_click_nobody_listens_to_does_nothing()
    {
        // No manager was created, so the static click events have no subscriber.
        NextLevelButton.OnButtonClick();
        ReloadLevelButton.OnButtonClick();
        Assert.Empty(Journal);
    }

    [Fact]
    public void Templates_left_out_are_built_once_each_when_their_level_is_first_played()
    {
        Restart(storedIndex: 1);
        var built = new List<int>();
        var manager = new GameObject("Levels").AddComponent<Manager>();
        // Three empty slots: the length still tells the manager how many levels there are, and
        // templateBuilder fills a slot when its level is needed.
        manager.templates = new Level[3];
        manager.templateBuilder = i =>
        {
            built.Add(i);
            return MakeTemplate(i);
        };
        _host.RunFrame(1f / 60f);
        Assert.Equal([1], built);
        Assert.Equal(["L1 created"], Journal);

        // The retry reuses template 1, then the two next clicks go to 2 and on to 0, all within
        // one frame. Each click takes effect at once instead of waiting for the frame.
        ReloadLevelButton.OnButtonClick();
        NextLevelButton.OnButtonClick();
        NextLevelButton.OnButtonClick();
        _host.RunFrame(1f / 60f);
        Assert.Equal(0, manager.CurrentLevelIndex);
        NextLevelButton.OnButtonClick();
        _host.RunFrame(1f / 60f);

        // The last click returns to level 1 without building it again: five copies came from three
        // builds.
        Assert.Equal([1, 2, 0], built);
        Assert.Equal(1, manager.CurrentLevelIndex);
        Assert.Equal(["L1 created", "L1 created", "L2 created", "L0 created", "L1 created"], Journal.Where(e => e.EndsWith(" created", StringComparison.Ordinal)));
    }
}
