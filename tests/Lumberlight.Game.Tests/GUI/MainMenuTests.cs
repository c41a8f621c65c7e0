/*
 * Drives the settings menu of a MenuScene through its buttons, keys and gamepad, and checks the
 * volumes, the buttons shown, the music and the time scale. A test that depends on a stored volume
 * sets it in GameSettings before it opens the menu, because the menu picks its buttons from those
 * values on opening. Clicks go through InFrame with the shared host, and sounds are read from the
 * recording audio backend. Opening and closing must also stop and restart time, which the scene's
 * own probe notes in order.
 */
using Game.Scripts;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.UI;
using Lumberlight.Game.Tests.Sfx;

namespace Lumberlight.Game.Tests.GUI;

public sealed class MainMenuTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host already exists when the test bank is
    /// installed.
    /// </summary>
    private readonly RecordingAudioBackend _audio = TestBank.Install();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The click is handed to InFrame together with the host rather than invoked directly, so that
    /// it happens as part of a frame, as a player's click would.
    /// </summary>
    private void Click(Button? button) => InFrame.Run(_host, button!.onClick.Invoke);

    /// <summary>Clicks the settings button and lets the menu reach its first frame.</summary>
    private void Open(MenuScene scene)
    {
        Click(scene.Settings);
        // The frame has zero length, so it gives the menu its first update without moving time
        // forward.
        _host.RunFrame(0f);
    }

    private void Press(Key key)
    {
        _host.Input.SetKey(key, true);
        _host.RunFrame(1f / 60f);
        _host.Input.SetKey(key, false);
        _host.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Only the exact ends have a button: 1 offers "off" and 0 offers "on". At 0.5 and 0.999
    /// neither is shown, so the setting is compared as it is and not rounded.
    /// </summary>
    [Theory]
    [InlineData(1f, true, false)]
    [InlineData(0f, false, true)]
    [InlineData(0.5f, false, false)]
    [InlineData(0.999f, false, false)]
    public void The_first_opening_shows_the_button_that_says_the_stored_setting(float stored, bool offShown, bool onShown)
    {
        GameSettings.SoundVolume = stored;
        GameSettings.MusicVolume = stored;
        var scene = new MenuScene();

        Open(scene);

        var menu = scene.MainMenu;
        Assert.Equal(offShown, MenuScene.Shown(menu.soundTurnOffButton));
        Assert.Equal(onShown, MenuScene.Shown(menu.soundTurnOnButton));
        Assert.Equal(offShown, MenuScene.Shown(menu.musicTurnOffButton));
        Assert.Equal(onShown, MenuScene.Shown(menu.musicTurnOnButton));
        Assert.True(MenuScene.Shown(menu.rateUsButton));
        Assert.True(MenuScene.Shown(menu.exitButton));

        // The rate-us button only clicks: the menu gives it no action.
        Assert.Equal(1, menu.rateUsButton!.onClick.listenerCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_frame_the_menu_opens_in_already_shows_only_the_buttons_that_say_the_settings(float stored)
    {
        GameSettings.SoundVolume = stored;
        GameSettings.MusicVolume = stored;
        var scene = new MenuScene();

        // The frame of the click is drawn with the menu open, before the menu's own first frame.
        Click(scene.Settings);

        var menu = scene.MainMenu;
        // Unlike the tests that use Open, no frame has run since the click, so the right buttons
        // must be chosen while the menu is being switched on.
        Assert.True(scene.Menu.activeInHierarchy);
        Assert.Equal(stored == 1f, MenuScene.Shown(menu.soundTurnOffButton));
        Assert.Equal(stored == 0f, MenuScene.Shown(menu.soundTurnOnButton));
        Assert.Equal(stored == 1f, MenuScene.Shown(menu.musicTurnOffButton));
        Assert.Equal(stored == 0f, MenuScene.Shown(menu.musicTurnOnButton));
    }

    [Fact]
    public void Toggles_survive_closing_and_opening_the_menu_again()
    {
        var scene = new MenuScene();
        var menu = scene.MainMenu;
        Open(scene);

        // Both volumes drop to 0 here, and the second opening must show the "on" buttons from
        // those values.
        Click(menu.soundTurnOffButton);
        Click(menu.musicTurnOffButton);
        Click(menu.exitButton);
        Assert.False(scene.Menu.activeSelf);
        Open(scene);

        Assert.Equal(0f, GameSettings.SoundVolume);
        Assert.Equal(0f, GameSettings.MusicVolume);
        Assert.False(MenuScene.Shown(menu.soundTurnOffButton));
        Assert.True(MenuScene.Shown(menu.soundTurnOnButton));
        Assert.False(MenuScene.Shown(menu.musicTurnOffButton));
        Assert.True(MenuScene.Shown(menu.musicTurnOnButton));

        // Only the sound is switched back, from 0 to 1, and its two buttons must swap at once,
        // without reopening the menu.
        Click(menu.soundTurnOnButton);
        Assert.Equal(1f, GameSettings.SoundVolume);
        Assert.True(MenuScene.Shown(menu.soundTurnOffButton));
        Assert.False(MenuScene.Shown(menu.soundTurnOnButton));

        // The menu writes nothing to the store itself: the settings are saved when the game quits.
        Assert.False(Preferences.HasKey(GameSettings.SoundKey));
    }

    [Fact]
    public void Music_on_starts_the_main_music_from_its_beginning_and_music_off_stops_it()
    {
        GameSettings.MusicVolume = 1f;
        var scene = new MenuScene();
        Open(scene);
        // Exactly one start is on record once the menu is open; its voice identifies this playback
        // in the checks below.
        var first = Assert.Single(_audio.CallsOf(AudioCallKind.Play, TestBank.Music));

        Click(scene.MainMenu.musicTurnOffButton);
        Assert.Contains(_audio.Calls, c => c.Kind == AudioCallKind.Stop && c.Voice == first.Voice);
        Click(scene.MainMenu.musicTurnOnButton);

        // The record still holds the first start, so index 1 is the one caused by the "on" button.
        // A different voice means a fresh start and not the old playback resumed.
        var starts = _audio.CallsOf(AudioCallKind.Play, TestBank.Music);
        Assert.Equal(2, starts.Count);
        Assert.NotEqual(first.Voice, starts[1].Voice);
        Assert.Equal(1f, GameSettings.MusicVolume);
    }

    [Fact]
    public void Opening_freezes_time_before_the_menu_shows_and_closing_hides_it_before_time_runs()
    {
        var scene = new MenuScene();

        Open(scene);
        Assert.Equal(0f, Time.timeScale);
        Click(scene.MainMenu.exitButton);

        Assert.Equal(1f, Time.timeScale);
        // The probe notes the time scale at the moment the menu is switched. Showing the menu
        // before freezing would give "on 1", and restarting time before hiding it would give "off
        // 1".
        Assert.Equal(["on 0", "off 0"], scene.TimeScales);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_the_gamepad_start_opens_and_closes_the_menu_through_its_buttons(bool gamepad)
    {
        var scene = new MenuScene();
        // This is a function, so the plays are counted when it is called at the end and not here.
        var clicks = () => _audio.CallsOf(AudioCallKind.Play, MenuScene.ClickSound).Count;
        void Toggle()
        {
            if (gamepad)
            {
                // The button is released again within the toggle, so the next toggle is a new
                // press. The closing one has to work while the time scale is 0.
                _host.Input.SetGamepadButton(GamepadButton.Start, true);
                _host.RunFrame(1f / 60f);
                _host.Input.SetGamepadButton(GamepadButton.Start, false);
                _host.RunFrame(1f / 60f);
            }
            else
            {
                Press(Key.Escape);
            }
        }

        Toggle();
        Assert.True(scene.Menu.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Toggle();
        Assert.False(scene.Menu.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(["on 0", "off 0"], scene.TimeScales);

        // The settings button and the close button each clicked once, sound and all.
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void Escape_opens_nothing_while_the_settings_button_is_hidden()
    {
        var scene = new MenuScene();
        // The shortcut works through the settings button, so hiding that button must disable it
        // and leave time running.
        scene.Settings.gameObject.SetActive(false);

        Press(Key.Escape);

        Assert.False(scene.Menu.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
