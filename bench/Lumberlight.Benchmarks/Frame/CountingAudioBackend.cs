using Lumberlight.Engine.Audio;

namespace Lumberlight.Benchmarks.Frame;

/// <summary>A silent backend that counts the voices started per event, to show the frames really make sound.</summary>
internal sealed class CountingAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, int> _plays = new(StringComparer.Ordinal);

    public int Plays(string path) => _plays.TryGetValue(path, out var n) ? n : 0;

    public void Load(EventDescription description) => _plays.TryAdd(description.Path, 0);

    public void Play(int voice, EventDescription description, float pitch)
    {
        // Every event is loaded before its first voice, so this never adds a key.
        if (_plays.TryGetValue(description.Path, out var n))
        {
            _plays[description.Path] = n + 1;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void Stop(int voice, float fadeSeconds)
    {
    }

    public void Release(int voice)
    {
    }

    public void Update(float deltaSeconds)
    {
    }

    public void Dispose()
    {
    }
}
