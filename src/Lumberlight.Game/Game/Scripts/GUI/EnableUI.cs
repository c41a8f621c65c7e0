using Game.Scripts.LevelManager;
using Lumberlight.Engine;

namespace Game.Scripts.GUI;

/// <summary>
/// Shows the win window when the level is won and the lose window when it is lost. Sits on an object that is
/// active from the level's start, so it listens before either can happen; the windows go with the level.
/// </summary>
public class EnableUI : Component
{
    public GameObject? loseWindow;
    public GameObject? winWindow;

    protected override void Awake()
    {
        Level.WinEvent += WinEnable;
        Level.LoseEvent += LoseEnable;
    }

    protected override void OnDestroy()
    {
        Level.WinEvent -= WinEnable;
        Level.LoseEvent -= LoseEnable;
    }

    private void WinEnable() => winWindow?.SetActive(true);

    private void LoseEnable() => loseWindow?.SetActive(true);
}
