using Game.Scripts.GUI;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Content.Startup;

/// <summary>
/// A developer's shortcut to the screens a player reaches late (the --show option): a moment after the first
/// level has started it opens the menu through the settings button, wins the level as the fire network's
/// completion does, or loses it through the player's death.
/// </summary>
public sealed class DeveloperShow : Component
{
    /// <summary>Frames of the level before the shortcut acts, so the level has started and settled.</summary>
    public const int DelayFrames = 10;

    public string show = "";

    private int _levelFrames;
    private bool _done;

    public static void Add(string show) => new GameObject("Developer Show").AddComponent<DeveloperShow>().show = show;

    protected override void Update()
    {
        var level = FindFirstObjectByType<Manager>()?.CurrentLevel;
        if (_done || level is null || level.IsDestroyed || ++_levelFrames < DelayFrames)
        {
            return;
        }

        _done = true;
        switch (show)
        {
            case "menu":
                level.GetComponentInChildren<SettingsButton>()?.settingsButton?.onClick.Invoke();
                break;
            case "win":
                level.ForceWin();
                break;
            case "lose":
                if (level.playerHealth is { } health)
                {
                    health.TakeDamage(health.CurrentHealth);
                }

                break;
            default:
                Log.Warning("--show: nothing to show for '" + show + "'");
                break;
        }
    }
}
