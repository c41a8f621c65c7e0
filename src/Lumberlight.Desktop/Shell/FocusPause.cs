using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Nothing plays on behind an unfocused window: when the window loses focus the game's menu opens, through
/// the handler of its settings button, which stops time; focus coming back leaves the menu open for the
/// player to close. A scene without a menu is held at time scale 0 while unfocused and resumes on focus.
/// </summary>
internal sealed class FocusPause(Func<GameHost, bool> openMenu)
{
    private bool _focused = true;
    private float? _heldScale;

    /// <summary>A scene without a menu.</summary>
    public static readonly Func<GameHost, bool> NoMenu = _ => false;

    /// <summary>Once a frame, before the frame runs, with whether the window has the focus now.</summary>
    public void Update(GameHost host, bool focused)
    {
        if (focused == _focused)
        {
            return;
        }

        _focused = focused;
        if (!focused)
        {
            if (openMenu(host))
            {
                Log.Info("The window lost the focus: the menu is open.");
                return;
            }

            _heldScale = host.Clock.timeScale;
            host.Clock.timeScale = 0f;
            return;
        }

        // Only a pause of our own is undone; a menu stays open until the player closes it.
        if (_heldScale is { } scale && host.Clock.timeScale == 0f)
        {
            host.Clock.timeScale = scale;
        }

        _heldScale = null;
    }
}
