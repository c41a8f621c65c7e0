namespace Lumberlight.Engine.Audio;

/// <summary>One event of a bank: its path, id, sound and whether it loops.</summary>
public sealed class EventDescription
{
    internal EventDescription(Guid id, string path, SoundData sound, bool isLooping)
    {
        Id = id;
        Path = path;
        Sound = sound;
        IsLooping = isLooping;
    }

    public Guid Id { get; }

    /// <summary>The event path, such as "event:/Torch".</summary>
    public string Path { get; }

    public SoundData Sound { get; }

    public bool IsLooping { get; }

    /// <summary>Length of one pass of the sound at pitch 1, in milliseconds.</summary>
    public int LengthMilliseconds => Sound.LengthMilliseconds;

    public override string ToString() => Path;
}
