using System.Diagnostics.CodeAnalysis;

namespace Lumberlight.Engine.Audio;

/// <summary>
/// A handle to one playing (or playable) copy of an event. <c>default</c> is the empty instance.
/// Every operation on the empty instance, or on one that has been freed, does nothing.
/// </summary>
public readonly struct EventInstance : IEquatable<EventInstance>
{
    private readonly int _id;

    internal EventInstance(int id)
    {
        _id = id;
    }

    internal int Id => _id;

    /// <summary>Whether the instance still exists (created and not yet freed after release).</summary>
    public bool IsValid => AudioSystem.World.Exists(_id);

    /// <summary>Whether it sounds now, fade-out included.</summary>
    public bool IsPlaying => AudioSystem.World.IsPlaying(_id);

    /// <summary>Plays from the beginning (again, if it is already playing).</summary>
    public void Start() => AudioSystem.World.Start(_id);

    public void Stop(StopMode mode) => AudioSystem.World.Stop(_id, mode);

    /// <summary>Frees the instance once it is silent: at once if it is not playing, else when its sound ends.</summary>
    public void Release() => AudioSystem.World.Release(_id);

    /// <summary>Reads the pitch (1 is the recorded pitch); false and 1 when the instance is gone.</summary>
    public bool GetPitch(out float pitch) => AudioSystem.World.GetPitch(_id, out pitch);

    /// <summary>Sets the pitch (2 is an octave up and half as long); refuses values that are not above 0.</summary>
    public bool SetPitch(float pitch) => AudioSystem.World.SetPitch(_id, pitch);

    public bool GetDescription([NotNullWhen(true)] out EventDescription? description) =>
        AudioSystem.World.GetDescription(_id, out description);

    public bool Equals(EventInstance other) => _id == other._id;

    public override bool Equals(object? obj) => obj is EventInstance other && Equals(other);

    public override int GetHashCode() => _id;

    public override string ToString() => _id == 0 ? "EventInstance(empty)" : $"EventInstance({_id})";

    public static bool operator ==(EventInstance left, EventInstance right) => left.Equals(right);

    public static bool operator !=(EventInstance left, EventInstance right) => !left.Equals(right);
}
