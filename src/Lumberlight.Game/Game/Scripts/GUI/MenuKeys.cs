using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>
/// Escape (or the gamepad's Start) opens the menu when it is closed and closes it when it is open, by pressing
/// the settings button or the menu's close button, so the keys do exactly what the buttons do.
/// </summary>
public class MenuKeys : Component
{
    /// <summary>The HUD button that opens the menu; while it is hidden (the level has ended) the keys open nothing.</summary>
    public Button? settingsButton;

    /// <summary>The menu's close button.</summary>
    public Button? exitButton;

    /// <summary>The menu panel.</summary>
    public GameObject? menuUI;

    protected override void Update()
    {
        if (menuUI is null || !(Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start)))
        {
            return;
        }

        Press(menuUI.activeInHierarchy ? exitButton : settingsButton);
    }

    private static void Press(Button? button)
    {
        if (button is not null && button.isActiveAndEnabled && button.IsInteractable())
        {
            button.onClick.Invoke();
        }
    }
}
