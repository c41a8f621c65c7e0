namespace Lumberlight.Engine.Audio;

/// <summary>
/// Plays what <see cref="AudioSystem"/> asks for. Every instance is its own voice, named by an id that is
/// never reused; voices overlap freely, even of the same event. Main thread only.
/// <see cref="AudioSystem"/> keeps the timeline (playing, fading, ended); a backend only makes the sound.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Called once per event, before its first voice is played.</summary>
    void Load(EventDescription description);

    /// <summary>
    /// Starts the voice from the beginning (again, if it already sounds). Pitch resamples: 2 doubles the
    /// frequency and halves the length. A looping event loops until stopped (stream it if it is long).
    /// </summary>
    void Play(int voice, EventDescription description, float pitch);

    void SetPitch(int voice, float pitch);

    /// <summary>Fades the voice out over <paramref name="fadeSeconds"/> and stops it; 0 stops it at once.</summary>
    void Stop(int voice, float fadeSeconds);

    /// <summary>
    /// The game lets go of the voice. It sounds on until its sound or fade ends, then the backend may
    /// reclaim it. Calls for a voice the backend has already reclaimed must be ignored.
    /// </summary>
    void Release(int voice);

    /// <summary>Once per frame with the unscaled frame time (fades, music streaming, reclaiming voices).</summary>
    void Update(float deltaSeconds);
}
