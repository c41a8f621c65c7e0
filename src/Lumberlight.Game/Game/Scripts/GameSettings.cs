using Game.Scripts.SFX;
using Lumberlight.Engine;

namespace Game.Scripts;

/// <summary>
/// The music and sound switches for the whole run (above 0 is on), loaded from and saved to the preferences.
/// Writing the music volume starts or stops the main music.
/// </summary>
public static class GameSettings
{
    public const string MusicKey = "music_volume";
    public const string SoundKey = "sound_volume";

    private const string MainMusic = "event:/MainMusic";

    private static float _musicVolume = 1f;
    private static float _soundVolume = 1f;

    static GameSettings()
    {
        GameHost.RegisterStaticReset(Reset);
    }

    /// <summary>Clamped to 0..1 (not a number counts as 1); every positive write restarts the main music, 0 stops it.</summary>
    public static float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Clamp(value);
            if (_musicVolume <= 0f)
            {
                MusicController.StopMusic();
            }
            else
            {
                MusicController.PlayMusic(MainMusic);
            }
        }
    }

    /// <summary>Clamped to 0..1; 0 keeps new sound effects from playing.</summary>
    public static float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Clamp(value);
    }

    public static void Load()
    {
        MusicVolume = Preferences.GetFloat(MusicKey, 1f);
        SoundVolume = Preferences.GetFloat(SoundKey, 1f);
    }

    /// <summary>Writes both values; flushing the store is the caller's business.</summary>
    public static void Save()
    {
        Preferences.SetFloat(MusicKey, _musicVolume);
        Preferences.SetFloat(SoundKey, _soundVolume);
    }

    // A stored value that is not a number (a damaged preference file) counts as absent: on.
    private static float Clamp(float value) => float.IsNaN(value) ? 1f : value < 0f ? 0f : value > 1f ? 1f : value;

    private static void Reset()
    {
        _musicVolume = 1f;
        _soundVolume = 1f;
    }
}
