using Game.Scripts.GUI;
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Game.Tests.GUI;

/// <summary>
/// The settings button, the closed menu with its six buttons and the Escape keys, as a level's screen holds
/// them; every button clicks with a sound. Notes the time scale each time the menu is switched on or off.
/// </summary>
internal sealed class MenuScene
{
    public const string ClickSound = "event:/Chop1";

    public MenuScene()
    {
        var screen = new GameObject("Screen");
        Menu = new GameObject("Menu", screen.transform);
        Menu.SetActive(false);
        Menu.AddComponent<TimeScaleProbe>().Seen = TimeScales;
        MainMenu = Menu.AddComponent<MainMenu>();
        MainMenu.soundTurnOffButton = NewButton("Sound Off", Menu);
        MainMenu.soundTurnOnButton = NewButton("Sound On", Menu);
        MainMenu.musicTurnOffButton = NewButton("Music Off", Menu);
        MainMenu.musicTurnOnButton = NewButton("Music On", Menu);
        MainMenu.rateUsButton = NewButton("Rate Us", Menu);
        MainMenu.exitButton = NewButton("Close", Menu);

        var settings = NewButton("Settings", screen);
        var opener = settings.gameObject.AddComponent<SettingsButton>();
        opener.settingsButton = settings;
        opener.menuUI = Menu;
        Settings = settings;

        var keys = screen.AddComponent<MenuKeys>();
        keys.settingsButton = settings;
        keys.exitButton = MainMenu.exitButton;
        keys.menuUI = Menu;
    }

    public GameObject Menu { get; }

    public MainMenu MainMenu { get; }

    public Button Settings { get; }

    /// <summary>"on 0" when the menu was switched on at time scale 0, "off 1" when switched off at 1, ...</summary>
    public List<string> TimeScales { get; } = [];

    public static bool Shown(Button? button) => button!.gameObject.activeSelf;

    private static Button NewButton(string name, GameObject parent)
    {
        var go = new GameObject(name, parent.transform);
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonSfx>().sfxPath = ClickSound;
        return button;
    }

    private sealed class TimeScaleProbe : Component
    {
        public List<string> Seen = [];

        protected override void OnEnable() => Seen.Add("on " + Time.timeScale);

        protected override void OnDisable() => Seen.Add("off " + Time.timeScale);
    }
}
