using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Game.Scripts.SFX;

/// <summary>Fire-and-forget sound effects by event path, each released once its event has played.</summary>
public static class SfxController
{
    /// <summary>Event path to id, filled on the first play of each path and kept for the run.</summary>
    internal static readonly Dictionary<string, Guid> Guids = new(StringComparer.Ordinal);

    static SfxController()
    {
        GameHost.RegisterStaticReset(Guids.Clear);
    }

    /// <summary>
    /// Plays the event once, its pitch moved by a random offset within ±<paramref name="maxPitchRange"/>
    /// (left alone for 0 or less). Does nothing while sound is off.
    /// </summary>
    public static void PlaySfx(string sfxKey, float maxPitchRange)
    {
        if (GameSettings.SoundVolume <= 0f)
        {
            return;
        }

        if (!Guids.TryGetValue(sfxKey, out var id))
        {
            id = AudioSystem.PathToGuid(sfxKey);
            Guids.Add(sfxKey, id);
        }

        var instance = AudioSystem.CreateInstance(id);
        if (maxPitchRange > 0f)
        {
            instance.GetPitch(out var pitch);
            // The offset comes from the effects' own random source: with sound switched off no pitch is drawn,
            // and the game's rules must draw the same numbers either way.
            instance.SetPitch(pitch + EffectRandom.Range(-maxPitchRange, maxPitchRange));
        }

        instance.Start();
        ReleaseTimer.Start(instance);
    }

    /// <summary>Plays one of <paramref name="sfxKeys"/>, each equally likely; the array must not be empty.</summary>
    public static void PlayRandomSfx(float maxPitchRange, params string[] sfxKeys) =>
        PlaySfx(sfxKeys.GetRandomElement(), maxPitchRange);

    public static void StopSfx(EventInstance instance)
    {
        instance.Stop(StopMode.AllowFadeout);
        instance.Release();
    }

    /// <summary>
    /// Lets go of an instance after one pass of its event; it is not stopped, so a longer sound plays on.
    /// Timers are pooled, so an effect's release allocates nothing once the pool has grown to the most
    /// effects playing at once.
    /// </summary>
    private sealed class ReleaseTimer
    {
        private static readonly Stack<ReleaseTimer> Pool = new();

        private readonly Action _fire;
        private EventInstance _instance;

        private ReleaseTimer() => _fire = Fire;

        public static void Start(EventInstance instance)
        {
            var length = instance.GetDescription(out var description) ? description.LengthMilliseconds : 0;
            var timer = Pool.TryPop(out var pooled) ? pooled : new ReleaseTimer();
            timer._instance = instance;
            if (!GameTask.After(length, timer._fire))
            {
                timer.Fire();
            }
        }

        private void Fire()
        {
            var instance = _instance;
            _instance = default;
            Pool.Push(this);
            instance.Release();
        }
    }
}
