using System.Diagnostics.CodeAnalysis;

namespace Lumberlight.Engine.Audio;

/// <summary>
/// The audio middleware: events by path or id, instances with pitch, start, stop and release.
/// It keeps every instance's timeline itself, so it behaves the same with or without a sound device.
/// Main thread only. Until <see cref="Initialize"/> runs, the bank is empty and nothing sounds.
/// </summary>
public static class AudioSystem
{
    /// <summary>How long a stop that allows fade-out takes.</summary>
    public const float FadeOutSeconds = 0.5f;

    private static readonly Dictionary<int, Voice> Instances = [];
    private static readonly List<Voice> Sounding = [];
    private static readonly Stack<Voice> Spare = [];
    private static readonly HashSet<Guid> Loaded = [];
    private static AudioBank _bank = new();
    private static IAudioBackend _backend = new NullAudioBackend();

    // Ids are never reused, not even across resets, so a stale handle can never reach a new instance.
    private static int _lastId;

    public static AudioBank Bank => _bank;

    public static IAudioBackend Backend => _backend;

    /// <summary>Instances that exist now (created and not yet freed).</summary>
    public static int InstanceCount => Instances.Count;

    /// <summary>Sets the bank and the backend; instances made before are dropped. The caller keeps owning the backend.</summary>
    public static void Initialize(AudioBank bank, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(backend);
        Clear();
        _bank = bank;
        _backend = backend;
    }

    /// <summary>The id of an event path; an unknown path logs a warning and gives <see cref="Guid.Empty"/>.</summary>
    public static Guid PathToGuid(string path)
    {
        if (path is not null && _bank.TryGetGuid(path, out var id))
        {
            return id;
        }

        Log.Warning($"Audio: unknown event path \"{path}\"; it will not play.");
        return Guid.Empty;
    }

    /// <summary>A new, stopped instance of the event; the empty instance if there is no such event.</summary>
    public static EventInstance CreateInstance(Guid id)
    {
        if (id == Guid.Empty)
        {
            return default;
        }

        if (!_bank.TryGetDescription(id, out var description))
        {
            Log.Warning($"Audio: no event with id {id}; it will not play.");
            return default;
        }

        if (Loaded.Add(id))
        {
            _backend.Load(description);
        }

        var voice = Spare.Count > 0 ? Spare.Pop() : new Voice();
        voice.Begin(++_lastId, description);
        Instances.Add(voice.Id, voice);
        return new EventInstance(voice.Id);
    }

    public static EventInstance CreateInstance(string path)
    {
        var id = PathToGuid(path);
        return id == Guid.Empty ? default : CreateInstance(id);
    }

    /// <summary>Advances fades and ends finished sounds; call once per frame with the unscaled frame time.</summary>
    public static void Update(float deltaSeconds)
    {
        var dt = deltaSeconds > 0f && float.IsFinite(deltaSeconds) ? deltaSeconds : 0f;
        for (var i = Sounding.Count - 1; i >= 0; i--)
        {
            var voice = Sounding[i];
            if (!voice.Advance(dt))
            {
                continue;
            }

            voice.IsSounding = false;
            Sounding[i] = Sounding[^1];
            Sounding.RemoveAt(Sounding.Count - 1);
            if (voice.IsReleased)
            {
                Free(voice);
            }
        }

        _backend.Update(dt);
    }

    /// <summary>Back to the state before initialisation: empty bank, null backend, no instances.</summary>
    internal static void Reset()
    {
        Clear();
        _bank = new AudioBank();
        _backend = new NullAudioBackend();
    }

    internal static bool Exists(int id) => id != 0 && Instances.ContainsKey(id);

    internal static bool IsPlaying(int id) => TryGet(id, out var voice) && voice.IsSounding;

    internal static void Start(int id)
    {
        if (!TryGet(id, out var voice))
        {
            return;
        }

        voice.Elapsed = 0f;
        voice.FadeLeft = -1f;
        voice.HasPlayed = true;
        if (!voice.IsSounding)
        {
            voice.IsSounding = true;
            Sounding.Add(voice);
        }

        _backend.Play(id, voice.Description!, voice.Pitch);
    }

    internal static void Stop(int id, StopMode mode)
    {
        if (!TryGet(id, out var voice) || !voice.IsSounding)
        {
            return;
        }

        if (mode == StopMode.Immediate)
        {
            voice.IsSounding = false;
            Sounding.Remove(voice);
            _backend.Stop(id, 0f);
            if (voice.IsReleased)
            {
                Free(voice);
            }
        }
        else if (voice.FadeLeft < 0f)
        {
            voice.FadeLeft = FadeOutSeconds;
            _backend.Stop(id, FadeOutSeconds);
        }
    }

    internal static void Release(int id)
    {
        if (!TryGet(id, out var voice) || voice.IsReleased)
        {
            return;
        }

        voice.IsReleased = true;
        if (voice.HasPlayed)
        {
            _backend.Release(id);
        }

        if (!voice.IsSounding)
        {
            Free(voice);
        }
    }

    internal static bool GetPitch(int id, out float pitch)
    {
        if (!TryGet(id, out var voice))
        {
            pitch = 1f;
            return false;
        }

        pitch = voice.Pitch;
        return true;
    }

    internal static bool SetPitch(int id, float pitch)
    {
        if (!(pitch > 0f) || !float.IsFinite(pitch) || !TryGet(id, out var voice))
        {
            return false;
        }

        voice.Pitch = pitch;
        if (voice.HasPlayed)
        {
            _backend.SetPitch(id, pitch);
        }

        return true;
    }

    internal static bool GetDescription(int id, [NotNullWhen(true)] out EventDescription? description)
    {
        description = TryGet(id, out var voice) ? voice.Description : null;
        return description is not null;
    }

    private static bool TryGet(int id, [NotNullWhen(true)] out Voice? voice)
    {
        if (id == 0)
        {
            voice = null;
            return false;
        }

        return Instances.TryGetValue(id, out voice);
    }

    private static void Free(Voice voice)
    {
        Instances.Remove(voice.Id);
        voice.Description = null;
        Spare.Push(voice);
    }

    private static void Clear()
    {
        Instances.Clear();
        Sounding.Clear();
        Spare.Clear();
        Loaded.Clear();
    }

    /// <summary>The state of one instance; reused after it is freed.</summary>
    private sealed class Voice
    {
        public int Id;
        public EventDescription? Description;
        public float Pitch;
        public float Elapsed;
        public float Length;
        public float FadeLeft;
        public bool HasPlayed;
        public bool IsSounding;
        public bool IsReleased;

        public void Begin(int id, EventDescription description)
        {
            Id = id;
            Description = description;
            Length = (float)description.Sound.DurationSeconds;
            Pitch = 1f;
            Elapsed = 0f;
            FadeLeft = -1f;
            HasPlayed = false;
            IsSounding = false;
            IsReleased = false;
        }

        /// <summary>Moves the timeline on; true when the sound has ended.</summary>
        public bool Advance(float dt)
        {
            if (FadeLeft >= 0f)
            {
                FadeLeft -= dt;
                if (FadeLeft <= 0f)
                {
                    return true;
                }
            }

            Elapsed += dt * Pitch;
            return !Description!.IsLooping && Elapsed >= Length;
        }
    }
}
