/*
 * Drives the menus inside the first shipped level, by key presses and by forcing a win or a loss.
 * Each test starts the game through StartedGame, takes hold of the objects it needs, then runs
 * frames and checks which windows are active, whether time is frozen and what was stored in
 * Preferences. The label test also switches the table through each language, which is shared
 * static state and has to be put back.
 */
using Game.Scripts;
using Game.Scripts.GUI;
using Game.Scripts.SFX;
using Lumberlight.Content.Sounds;
using Lumberlight.Content.Tests.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Vetrik.LocalizationService;
using Manager = Game.Scripts.LevelManager.LevelManager;
using Table = Vetrik.LocalizationService.Localization;

namespace Lumberlight.Content.Tests.Menus;

public sealed class MenusInLevelTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that a second press of the same key
    /// is seen as a new one.
    /// </summary>
    private void Press(Key key)
    {
        _host.Input.SetKey(key, true);
        _host.RunFrame(1f / 60f);
        _host.Input.SetKey(key, false);
        _host.RunFrame(1f / 60f);
    }

    [Fact]
    public void Every_button_clicks_and_every_label_is_in_the_translation_table_in_every_language()
    {
        var level = StartedGame.FirstLevel(_host);
        // The main menu's parent holds the other menus too, so the searches below start there;
        // they include inactive objects because closed windows are hidden.
        var menus = level.GetComponentInChildren<MainMenu>(includeInactive: true)!.transform.parent!;
        // The menus' canvas must sort above the joystick's.
        Assert.True(menus.GetComponent<Canvas>()!.sortOrder > level.GetComponentInChildren<Joystick>()!.GetComponentInParent<Canvas>()!.sortOrder);

        var buttons = menus.gameObject.GetComponentsInChildren<Button>(includeInactive: true);
        Assert.Equal(9, buttons.Length);
        // A button without a ButtonSfx yields null here and fails like one with the wrong sound.
        Assert.All(buttons, b => Assert.Equal(SoundEvents.Button, b.GetComponent<ButtonSfx>()?.sfxPath));

        var keys = menus.gameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true).Select(t => t.key).ToList();
        Assert.Equal(13, keys.Count);
        foreach (var language in new[] { "en", "de", "fr", "es", "ru" })
        {
            // Set before Init, which loads the table for the language in force; finally clears it
            // even when a check fails, so no later test inherits it.
            Table.LanguageOverride = language;
            try
            {
                using var log = new LogCapture();
                Table.Init();
                Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(Table.Get(k)), language + ": " + k));
                Assert.Empty(log.Messages(LogLevel.Error));
                Assert.Empty(log.Messages(LogLevel.Warning));
            }
            finally
            {
                Table.LanguageOverride = null;
            }
        }
    }

    [Fact]
    public void Escape_opens_the_menu_over_a_frozen_level_and_closes_it_again()
    {
        var level = StartedGame.FirstLevel(_host);
        var menu = level.GetComponentInChildren<MainMenu>(includeInactive: true)!;

        Press(Key.Escape);
        Assert.True(menu.gameObject.activeInHierarchy);
        // With time scale 0 the level stands still, yet the next Escape must still be handled, so
        // closing the menu may not depend on scaled time.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("Sound: on", menu.soundTurnOffButton!.GetComponentInChildren<Text>()!.text);

        Press(Key.Escape);
        Assert.False(menu.gameObject.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_win_shows_the_win_window_hides_the_joystick_and_the_settings_button_and_Enter_goes_on()
    {
        var level = StartedGame.FirstLevel(_host);
        // Fetched before the win, while these objects are active: a search without includeInactive
        // would not find them once they are hidden.
        var joystick = level.GetComponentInChildren<Joystick>()!.gameObject;
        var settings = level.GetComponentInChildren<SettingsButton>()!.gameObject;
        var hud = joystick.transform.parent!;
        var arrow = level.GetComponentInChildren<Tutorial>()!.arrow!.gameObject;
        var win = level.GetComponentInChildren<NextLevelButton>(includeInactive: true)!;

        level.ForceWin();
        _host.RunSeconds(0.5f);

        Assert.True(win.gameObject.activeInHierarchy);
        Assert.False(level.GetComponentInChildren<ReloadLevelButton>(includeInactive: true)!.gameObject.activeInHierarchy);
        Assert.False(joystick.activeSelf);
        Assert.False(settings.activeSelf);
        Assert.False(arrow.activeSelf);
        // Looks at the direct children of the HUD, each of which has to be switched off itself.
        for (var i = 0; i < hud.childCount; i++)
        {
            Assert.False(hud.GetChild(i).gameObject.activeSelf, hud.GetChild(i).name);
        }

        Assert.Equal("Next level", win.GetComponentInChildren<Text>()!.text);

        // Escape opens no menu over the window.
        Press(Key.Escape);
        // An open menu would have set the time scale to 0, so 1 shows that none opened.
        Assert.Equal(1f, Time.timeScale);

        Press(Key.Enter);
        var manager = EngineObject.FindFirstObjectByType<Manager>()!;
        Assert.Equal(1, manager.CurrentLevelIndex);
        Assert.True(level.IsDestroyed);
        // The fallbacks -1 and 0 differ from the expected 1, so a key that was never stored fails.
        Assert.Equal(1, Preferences.GetInt(Manager.CurrentLevelKey, -1));
        Assert.Equal(1, Preferences.GetInt(Tutorial.TutorialKey, 0));
    }

    [Fact]
    public void Retrying_after_a_loss_marks_the_guide_as_seen_and_the_fresh_copy_shows_no_arrow()
    {
        var level = StartedGame.FirstLevel(_host);
        // The guide must start out unseen, or the stored 1 checked at the end would prove nothing.
        Assert.False(Preferences.HasKey(Tutorial.TutorialKey));
        level.playerHealth!.TakeDamage(1000f);
        _host.RunSeconds(0.5f);
        var retry = level.GetComponentInChildren<ReloadLevelButton>(includeInactive: true)!;
        Assert.True(retry.gameObject.activeInHierarchy);

        // Pressed inside a frame, as a click is: the old level goes at the end of that frame,
        // before the fresh copy's first frame.
        Press(Key.Enter);
        _host.RunFrames(2);

        Assert.Equal(1, Preferences.GetInt(Tutorial.TutorialKey, 0));
        var fresh = EngineObject.FindFirstObjectByType<Manager>()!.CurrentLevel!;
        Assert.NotSame(level, fresh);
        var tutorial = fresh.GetComponentInChildren<Tutorial>()!;
        // Having no target is not enough: the arrow object itself must be destroyed in the fresh
        // copy.
        Assert.Null(tutorial.CurrentTarget);
        Assert.True(tutorial.arrow!.IsDestroyed);
    }
}
