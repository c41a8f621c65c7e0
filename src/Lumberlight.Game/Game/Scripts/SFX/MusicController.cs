using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Game.Scripts.SFX;

/// <summary>Owns the one background music instance.</summary>
public static class MusicController
{
    private static EventInstance _eventInstance;

    static MusicController()
    {
        GameHost.RegisterStaticReset(Reset);
    }

    /// <summary>Restarts the music from its beginning (the old instance fades out); nothing while music is off.</summary>
    public static void PlayMusic(string musicKey)
    {
        StopMusic();
        if (GameSettings.MusicVolume <= 0f)
        {
            return;
        }

        _eventInstance = AudioSystem.CreateInstance(musicKey);
        _eventInstance.Start();
    }

    /// <summary>Fades the music out and lets it go; nothing when no music is playing.</summary>
    public static void StopMusic()
    {
        if (_eventInstance == default)
        {
            return;
        }

        _eventInstance.Stop(StopMode.AllowFadeout);
        _eventInstance.Release();
        _eventInstance = default;
    }

    private static void Reset() => _eventInstance = default;
}
