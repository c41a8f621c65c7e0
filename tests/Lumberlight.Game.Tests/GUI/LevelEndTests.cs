/*
 * Plays a small level to its win or its loss and checks what the screen does in answer. The
 * constructor builds a level with a player's health, two closed windows that each hold one button,
 * and two parts marked to vanish, then runs one frame so the components are started before a test
 * acts. Tests end the level through End and send key or gamepad input through Press, both of which
 * run frames themselves. Button presses are counted through the static click events of the two
 * button components.
 */
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Game.Tests.GUI;

public sealed class LevelEndTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Level _level;
    private readonly GameObject _win;
    private readonly GameObject _lose;
    private readonly GameObject _joystick;
    private readonly GameObject _settings;

    public LevelEndTests()
    {
        var root = new GameObject("Level");
        _level = root.AddComponent<Level>();
        _level.playerHealth = new GameObject("Player", root.transform).AddComponent<HealthComponent>();

        var screen = new GameObject("Screen", root.transform);
        _win = Window("Win", screen, next: true);
        _lose = Window("Lose", screen, next: false);
        var enable = screen.AddComponent<EnableUI>();
        enable.winWindow = _win;
        enable.loseWindow = _lose;
        _joystick = new GameObject("Joystick", screen.transform);
        _joystick.AddComponent<DisableOnLevelEnd>();
        _settings = new GameObject("Settings", screen.transform);
        _settings.AddComponent<DisableOnLevelEnd>();
        _host.RunFrame(1f / 60f);
    }

    public void Dispose() => _host.Dispose();

    private static GameObject Window(string name, GameObject parent, bool next)
    {
        var window = new GameObject(name, parent.transform);
        // Closed before the button exists, so the components below are added to an inactive
        // hierarchy and wake only when the window is shown.
        window.SetActive(false);
        var go = new GameObject("Button", window.transform);
        var button = go.AddComponent<Button>();
        // Both windows differ only in this component; its static event tells the tests which of
        // the two buttons was pressed.
        if (next)
        {
            go.AddComponent<NextLevelButton>().reloadButton = button;
        }
        else
        {
            go.AddComponent<ReloadLevelButton>().reloadButton = button;
        }

        go.AddComponent<SubmitKeys>().button = button;
        return window;
    }

    private void End(bool won)
    {
        if (won)
        {
            _level.ForceWin();
        }
        else
        {
            // A loss is reached through real damage, large enough to take the health to zero or
            // below in one hit.
            _level.playerHealth!.TakeDamage(1000f);
        }

        _host.RunFrame(1f / 60f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_matching_window_shows_and_the_marked_parts_go(bool won)
    {
        End(won);

        // The same flag is expected on one window and negated on the other, so showing both or
        // neither fails in either case.
        Assert.Equal(won, _win.activeSelf);
        Assert.Equal(!won, _lose.activeSelf);
        Assert.False(_joystick.activeSelf);
        Assert.False(_settings.activeSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Enter_or_the_gamepad_south_button_presses_the_shown_window_button_once(bool won, bool gamepad)
    {
        var next = 0;
        var retry = 0;
        Action onNext = () => next++;
        Action onRetry = () => retry++;
        NextLevelButton.OnClickEvent += onNext;
        ReloadLevelButton.OnClickEvent += onRetry;

        // Enter during play presses nothing: both windows are closed.
        Press(gamepad);
        Assert.Equal((0, 0), (next, retry));

        End(won);
        // Two separate presses follow the end, yet one click is expected: the button must not
        // answer the second press.
        Press(gamepad);
        Press(gamepad);

        Assert.Equal(won ? (1, 0) : (0, 1), (next, retry));
    }

    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightAlt)]
    public void Alt_and_Enter_the_fullscreen_keys_press_no_button(Key alt)
    {
        var next = 0;
        Action onNext = () => next++;
        NextLevelButton.OnClickEvent += onNext;
        End(won: true);

        // Alt stays held across both frames of the press, so the Enter inside it belongs to the
        // fullscreen combination.
        _host.Input.SetKey(alt, true);
        Press(gamepad: false);
        Assert.Equal(0, next);
        Assert.True(_win.activeSelf);

        // The same press without Alt must click, which shows that Alt alone held the first one
        // back and that the window was ready.
        _host.Input.SetKey(alt, false);
        Press(gamepad: false);
        NextLevelButton.OnClickEvent -= onNext;
        Assert.Equal(1, next);
    }

    [Fact]
    public void Destroyed_listeners_leave_the_screen_alone_when_the_level_ends()
    {
        var screen = _win.transform.parent!.gameObject;
        // Only the listening components are destroyed, not their objects, so the window and
        // joystick remain and can be checked for staying as they were.
        EngineObject.Destroy(screen.GetComponent<EnableUI>()!);
        EngineObject.Destroy(_joystick.GetComponent<DisableOnLevelEnd>()!);
        _host.RunFrame(1f / 60f);

        End(won: true);

        Assert.False(_win.activeSelf);
        Assert.True(_joystick.activeSelf);
        // The settings part kept its listener and serves as the control: its going off proves that
        // the end of the level was announced.
        Assert.False(_settings.activeSelf);
    }

    private void Press(bool gamepad)
    {
        if (gamepad)
        {
            _host.Input.SetGamepadButton(GamepadButton.South, true);
        }
        else
        {
            _host.Input.SetKey(Key.Enter, true);
        }

        // One frame sees the button down and the next sees it up, so a second call counts as a new
        // press rather than a held one. Releasing both inputs is harmless for the one that was not
        // used.
        _host.RunFrame(1f / 60f);
        _host.Input.SetGamepadButton(GamepadButton.South, false);
        _host.Input.SetKey(Key.Enter, false);
        _host.RunFrame(1f / 60f);
    }
}
