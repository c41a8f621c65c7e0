/*
 * Checks what FocusPause does to a game when the window loses and regains focus. The tests feed it
 * focus states by hand through Update, and any frames between those calls run on the GameHost,
 * whose clock shows whether the game stands still. The first two tests pass their own opener or
 * NoMenu; the later ones build a shipped level and pass ShellMenu.Open, so the level's settings
 * button and end windows take part. xUnit makes a new instance for each test case, so no clock
 * state carries over.
 */
using Game.Scripts.GUI;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>Losing the window's focus pauses the game through its menu.</summary>
public sealed class FocusPauseTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Focus_loss_opens_the_menu_once_and_focus_coming_back_leaves_it_open()
    {
        var openings = 0;
        // The opener counts its calls and stops the clock as a menu would. After it returns true,
        // focus coming back must leave the clock at 0, because the pause then belongs to the menu.
        var pause = new FocusPause(host =>
        {
            openings++;
            host.Clock.timeScale = 0f;
            return true;
        });

        pause.Update(_host, focused: true);
        Assert.Equal(0, openings);

        // Three unfocused updates in a row are one loss: the change from focused to unfocused
        // opens the menu, not the state itself.
        pause.Update(_host, focused: false);
        pause.Update(_host, focused: false);
        pause.Update(_host, focused: false);
        Assert.Equal(1, openings);
        Assert.Equal(0f, _host.Clock.timeScale);

        pause.Update(_host, focused: true);
        Assert.Equal(0f, _host.Clock.timeScale);

        // The focused update in between makes this a new loss, so the opener is called again
        // although the clock already stands at 0.
        pause.Update(_host, focused: false);
        Assert.Equal(2, openings);
    }

    [Fact]
    public void Without_a_menu_time_stands_still_while_unfocused_and_goes_on_after()
    {
        var pause = new FocusPause(FocusPause.NoMenu);
        _host.Clock.timeScale = 1f;

        // The clock must stop inside Update, before another frame runs: one frame at normal speed
        // would already move time off 0.
        pause.Update(_host, focused: false);
        _host.RunFrames(10);
        Assert.Equal(0f, _host.Clock.time);

        pause.Update(_host, focused: true);
        Assert.Equal(1f, _host.Clock.timeScale);
    }

    [Fact]
    public void In_a_shipped_level_focus_loss_opens_the_game_menu_through_its_settings_button()
    {
        Assert.True(StartupScene.Build(LevelCatalog.Shipped()));
        _host.RunFrames(5);
        var settings = EngineObject.FindFirstObjectByType<SettingsButton>()!;
        var clicks = 0;
        // Counting clicks proves that the menu opens through the button's own event, and that the
        // second unfocused update does not click it again.
        settings.settingsButton!.onClick.AddListener(() => clicks++);
        Assert.False(settings.menuUI!.activeSelf);
        var pause = new FocusPause(ShellMenu.Open);

        pause.Update(_host, focused: false);
        _host.RunFrames(3);
        pause.Update(_host, focused: false);
        Assert.Equal(1, clicks);
        Assert.True(settings.menuUI.activeSelf);
        Assert.Equal(0f, _host.Clock.timeScale);

        pause.Update(_host, focused: true);
        _host.RunFrames(3);
        Assert.True(settings.menuUI.activeSelf);
        Assert.Equal(0f, _host.Clock.timeScale);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Focus_loss_over_a_level_end_window_opens_no_menu_and_focus_coming_back_lets_time_run(bool won)
    {
        Assert.True(StartupScene.Build(LevelCatalog.Shipped()));
        DeveloperShow.Add(won ? "win" : "lose");
        _host.RunFrames(5);
        var settings = EngineObject.FindFirstObjectByType<SettingsButton>()!;
        var level = EngineObject.FindFirstObjectByType<Game.Scripts.LevelManager.LevelManager>()!.CurrentLevel!;
        _host.RunFrames(DeveloperShow.DelayFrames + 3);
        // Searching inactive objects too finds the window even if it has not opened, so the
        // assertion below can tell a closed window from a missing one.
        GameObject window = won
            ? level.GetComponentInChildren<NextLevelButton>(includeInactive: true)!.gameObject
            : level.GetComponentInChildren<ReloadLevelButton>(includeInactive: true)!.gameObject;
        Assert.True(window.activeInHierarchy);
        var pause = new FocusPause(ShellMenu.Open);

        pause.Update(_host, focused: false);
        _host.RunFrames(3);
        Assert.False(settings.menuUI!.activeSelf);
        Assert.True(window.activeInHierarchy);
        Assert.Equal(0f, _host.Clock.timeScale);

        // No menu took over the pause here, so focus coming back has to restore the time scale to
        // 1, unlike in the test above.
        pause.Update(_host, focused: true);
        _host.RunFrames(3);
        Assert.False(settings.menuUI.activeSelf);
        Assert.Equal(1f, _host.Clock.timeScale);
    }
}
