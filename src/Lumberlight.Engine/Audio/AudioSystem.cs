namespace Lumberlight.Engine.Audio;

/// <summary>
/// The audio middleware for game code: events by path or id, instances with pitch, start, stop and release.
/// Everything goes to the current host's <see cref="AudioWorld"/>; without a host the bank is empty and
/// nothing sounds. Main thread only.
/// </summary>
public static class AudioSystem
{
    /// <summary>How long a stop that allows fade-out takes.</summary>
    public const float FadeOutSeconds = 0.5f;

    // Without a host: an empty bank on a silent backend that nothing advances.
    private static readonly AudioWorld Detached = new();

    public static AudioBank Bank => World.Bank;

    public static IAudioBackend Backend => World.Backend;

    /// <summary>Instances that exist now (created and not yet freed).</summary>
    public static int InstanceCount => World.InstanceCount;

    internal static AudioWorld World => GameHost.Current?.Audio ?? Detached;

    /// <summary>
    /// Replaces the current host's bank and backend (instances made before are dropped); the caller keeps owning
    /// the backend. A host usually gets both from <see cref="GameHostOptions"/> instead.
    /// </summary>
    public static void Initialize(AudioBank bank, IAudioBackend backend)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("Audio needs a running host: create a GameHost first, or pass the bank and backend in its options.");
        host.Audio.Initialize(bank, backend);
    }

    /// <summary>The id of an event path; an unknown path logs a warning and gives <see cref="Guid.Empty"/>.</summary>
    public static Guid PathToGuid(string path) => World.PathToGuid(path);

    /// <summary>A new, stopped instance of the event; the empty instance if there is no such event.</summary>
    public static EventInstance CreateInstance(Guid id) => World.CreateInstance(id);

    public static EventInstance CreateInstance(string path) => World.CreateInstance(path);
}
