using Game.Scripts.GUI;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>Opens the game's in-game menu from the shell, by pressing its settings button as a player would.</summary>
internal static class ShellMenu
{
    /// <summary>
    /// Opens the menu of the level being played (its settings button's own handler stops time); true when
    /// the menu is open afterwards. False when the scene has no menu or its button is hidden (the level ended).
    /// </summary>
    public static bool Open(GameHost host)
    {
        foreach (var settings in EngineObject.FindObjectsByType<SettingsButton>())
        {
            if (!settings.isActiveAndEnabled || settings.menuUI is null)
            {
                continue;
            }

            if (settings.menuUI.activeInHierarchy)
            {
                return true;
            }

            if (settings.settingsButton is { isActiveAndEnabled: true } button && button.IsInteractable())
            {
                button.onClick.Invoke();
                return settings.menuUI.activeInHierarchy;
            }
        }

        return false;
    }
}
