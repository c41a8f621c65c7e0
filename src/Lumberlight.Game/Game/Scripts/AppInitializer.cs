using Lumberlight.Engine;
using Vetrik.LocalizationService;

namespace Game.Scripts;

/// <summary>Start-up scene component: loads the settings and the translations, and saves the settings on quit.</summary>
public sealed class AppInitializer : Component
{
    private const int FrameRate = 60;

    protected override void Awake()
    {
        GameSettings.Load();
        Time.targetFrameRate = FrameRate;
        Localization.Init();
    }

    protected override void OnApplicationQuit()
    {
        GameSettings.Save();
        Preferences.Save();
    }
}
