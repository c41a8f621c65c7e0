/*
 * Keeps backend calls as AudioCall values in arrival order, so a test can check what AudioWorld
 * asked for. Play remembers the voice's event path, and SetPitch, Stop and Release look it up
 * through Record, since they receive only the voice number. Update adds to two totals instead of
 * the list.
 */
namespace Lumberlight.Engine.Audio;

/// <summary>A silent backend for tests that records every call it gets (updates are only counted).</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioCall> _calls = [];
    private readonly Dictionary<int, string> _paths = [];

    public IReadOnlyList<AudioCall> Calls => _calls;

    public int UpdateCount { get; private set; }

    public float UpdatedSeconds { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The calls of one kind, optionally only those for one event path.</summary>
    public List<AudioCall> CallsOf(AudioCallKind kind, string? path = null) =>
        _calls.FindAll(c => c.Kind == kind && (path is null || c.Path == path));

    /// <summary>
    /// Empties only the call list; voice paths, update totals and IsDisposed stay, so a later Stop
    /// still finds its path.
    /// </summary>
    public void Clear() => _calls.Clear();

    public void Load(EventDescription description) =>
        _calls.Add(new AudioCall(AudioCallKind.Load, 0, description.Path, 0f));

    public void Play(int voice, EventDescription description, float pitch)
    {
        _paths[voice] = description.Path;
        _calls.Add(new AudioCall(AudioCallKind.Play, voice, description.Path, pitch));
    }

    public void SetPitch(int voice, float pitch) => Record(AudioCallKind.SetPitch, voice, pitch);

    public void Stop(int voice, float fadeSeconds) => Record(AudioCallKind.Stop, voice, fadeSeconds);

    public void Release(int voice) => Record(AudioCallKind.Release, voice, 0f);

    public void Update(float deltaSeconds)
    {
        UpdateCount++;
        UpdatedSeconds += deltaSeconds;
    }

    public void Dispose() => IsDisposed = true;

    /// <summary>
    /// A voice that was never played here is recorded with an empty path instead of throwing.
    /// </summary>
    private void Record(AudioCallKind kind, int voice, float value) =>
        _calls.Add(new AudioCall(kind, voice, _paths.GetValueOrDefault(voice, ""), value));
}
