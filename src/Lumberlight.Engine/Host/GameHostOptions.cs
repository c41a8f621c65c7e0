using Lumberlight.Engine.Audio;

namespace Lumberlight.Engine;

/// <summary>How a host is set up: the random seed, where data goes, its sound, and the frame's limits.</summary>
public sealed record GameHostOptions
{
    public int Seed { get; init; }

    /// <summary>Folder for preferences, analytics and logs. Null keeps preferences in memory only (tests).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Physics steps run in one frame at most; a longer hitch drops the rest of the time.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The events the game can play; null gives an empty bank.</summary>
    public AudioBank? SoundBank { get; init; }

    /// <summary>Where the sound goes; null gives a silent backend. Whoever made the backend disposes it, after the host.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>
    /// The bank and the backend while they are still being made (on other threads as the game starts): asked for
    /// when the sound is first used (an event's id or instance, the bank, the backend, or the end of the first
    /// frame), and again at each use until it gives them without throwing; used instead of <see cref="SoundBank"/>
    /// and <see cref="AudioBackend"/>. The host can so be made
    /// and its scene built meanwhile; nothing sounds, nor looks up a sound, before they are there.
    /// </summary>
    public Func<(AudioBank Bank, IAudioBackend Backend)>? AudioWhenReady { get; init; }
}
