using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>The HUD button that opens the menu; the game's time stands still while the menu is open.</summary>
public class SettingsButton : Component
{
    public Button? settingsButton;

    /// <summary>The menu panel, the object that carries <see cref="MainMenu"/>.</summary>
    public GameObject? menuUI;

    protected override void Start() => settingsButton?.onClick.AddListener(MenuEnable);

    private void MenuEnable()
    {
        Time.timeScale = 0f;
        menuUI?.SetActive(true);
    }
}
