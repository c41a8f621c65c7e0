using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>
/// The in-game menu: a pair of buttons for sound and one for music, of which one each is shown and says what
/// the setting is now, and a button that closes the menu and lets time run again.
/// </summary>
public class MainMenu : Component
{
    /// <summary>Shown while sound effects are on; turns them off.</summary>
    public Button? soundTurnOffButton;

    /// <summary>Shown while sound effects are off; turns them on.</summary>
    public Button? soundTurnOnButton;

    /// <summary>Shown while the music is on; turns it off.</summary>
    public Button? musicTurnOffButton;

    /// <summary>Shown while the music is off; turns it on.</summary>
    public Button? musicTurnOnButton;

    /// <summary>A further button of the menu; the game gives it no action.</summary>
    public Button? rateUsButton;

    public Button? exitButton;

    /// <summary>
    /// The pairs are set from the settings once, when the menu is first switched on, so that the very frame it
    /// opens in already shows the right button of each pair (its first frame comes only after that one is drawn).
    /// </summary>
    protected override void Awake()
    {
        // Only the game's own 0 and 1 pick a button; any other stored value shows neither of its pair.
        var sound = GameSettings.SoundVolume;
        Show(soundTurnOffButton, sound == 1f);
        Show(soundTurnOnButton, sound == 0f);
        var music = GameSettings.MusicVolume;
        Show(musicTurnOffButton, music == 1f);
        Show(musicTurnOnButton, music == 0f);
    }

    protected override void Start()
    {
        soundTurnOffButton?.onClick.AddListener(SoundTurnOff);
        soundTurnOnButton?.onClick.AddListener(SoundTurnOn);
        musicTurnOffButton?.onClick.AddListener(MusicTurnOff);
        musicTurnOnButton?.onClick.AddListener(MusicTurnOn);
        exitButton?.onClick.AddListener(OnExitButtonClick);
    }

    private static void Show(Button? button, bool shown) => button?.gameObject.SetActive(shown);

    private void SoundTurnOff()
    {
        GameSettings.SoundVolume = 0f;
        Show(soundTurnOffButton, false);
        Show(soundTurnOnButton, true);
    }

    private void SoundTurnOn()
    {
        GameSettings.SoundVolume = 1f;
        Show(soundTurnOnButton, false);
        Show(soundTurnOffButton, true);
    }

    private void MusicTurnOff()
    {
        GameSettings.MusicVolume = 0f;
        Show(musicTurnOffButton, false);
        Show(musicTurnOnButton, true);
    }

    private void MusicTurnOn()
    {
        GameSettings.MusicVolume = 1f;
        Show(musicTurnOnButton, false);
        Show(musicTurnOffButton, true);
    }

    private void OnExitButtonClick()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
    }
}
