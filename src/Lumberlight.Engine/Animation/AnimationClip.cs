namespace Lumberlight.Engine.Animation;

/// <summary>
/// A procedural animation: a pose function over <see cref="length"/> seconds that moves, turns and scales named
/// child transforms relative to their rest pose, plus events at chosen times. Clips are assets shared by animators.
/// </summary>
public sealed class AnimationClip(string name, float length, PoseSampler? sample, bool isLooping = false)
{
    private readonly List<AnimationEvent> _events = [];

    public string name { get; } = name;

    public float length { get; } = Math.Max(0f, length);

    public bool isLooping { get; } = isLooping;

    /// <summary>The pose function; null holds the rest pose.</summary>
    public PoseSampler? sample { get; } = sample;

    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Calls <paramref name="functionName"/> on the animator's object when playback passes <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        _events.Add(new AnimationEvent(Math.Clamp(time, 0f, length), functionName));
        return this;
    }
}
