using Game.Scripts.LevelManager;
using Lumberlight.Engine;

namespace Game.Scripts.GUI;

/// <summary>Switches its object off when the level is won or lost (the joystick, the settings button...).</summary>
public class DisableOnLevelEnd : Component
{
    protected override void Start()
    {
        Level.LoseEvent += Disable;
        Level.WinEvent += Disable;
    }

    protected override void OnDestroy()
    {
        Level.WinEvent -= Disable;
        Level.LoseEvent -= Disable;
    }

    private void Disable() => gameObject.SetActive(false);
}
