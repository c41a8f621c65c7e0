using System.Diagnostics.CodeAnalysis;

namespace Lumberlight.Engine.Audio;

/// <summary>
/// The host's sound: the bank of events, the backend that plays them and every instance's timeline, which it
/// keeps itself, so it behaves the same with or without a sound device. The bank and the backend come from
/// the host's options (an empty bank and a silent backend without them); the host advances the timelines once
/// per frame by the unscaled frame time, after the deferred destructions. Game code reaches it through
/// <see cref="AudioSystem"/>. Main thread only.
/// </summary>
public sealed class AudioWorld : EngineSystem
{
    private readonly Dictionary<int, Voice> _instances = [];
    private readonly List<Voice> _sounding = [];
    private readonly Stack<Voice> _spare = [];
    private readonly HashSet<Guid> _loaded = [];
    private AudioBank _bank = new();
    private IAudioBackend _backend = new NullAudioBackend();
    private Func<(AudioBank Bank, IAudioBackend Backend)>? _whenReady;

    // Ids are never reused, not even by another host, so a stale handle can never reach a new instance.
    private static int _lastId;

    public AudioBank Bank
    {
        get
        {
            Ready();
            return _bank;
        }
    }

    /// <summary>The backend the sounds go to; whoever made it disposes it, not the host.</summary>
    public IAudioBackend Backend
    {
        get
        {
            Ready();
            return _backend;
        }
    }

    /// <summary>Instances that exist now (created and not yet freed).</summary>
    public int InstanceCount => _instances.Count;

    /// <summary>Replaces the bank and the backend; instances made before are dropped. The caller keeps owning the backend.</summary>
    public void Initialize(AudioBank bank, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(backend);
        _whenReady = null;
        Clear();
        _bank = bank;
        _backend = backend;
    }

    protected internal override void Initialize()
    {
        _bank = Host.Options.SoundBank ?? new AudioBank();
        _backend = Host.Options.AudioBackend ?? new NullAudioBackend();
        _whenReady = Host.Options.AudioWhenReady;
    }

    // Sound follows real time, so music and fades go on while the game is paused.
    protected internal override void EndOfFrame() => Advance(Host.Clock.unscaledDeltaTime);

    /// <summary>The id of an event path; an unknown path logs a warning and gives <see cref="Guid.Empty"/>.</summary>
    public Guid PathToGuid(string path)
    {
        Ready();
        if (path is not null && _bank.TryGetGuid(path, out var id))
        {
            return id;
        }

        Log.Warning($"Audio: unknown event path \"{path}\"; it will not play.");
        return Guid.Empty;
    }

    /// <summary>A new, stopped instance of the event; the empty instance if there is no such event.</summary>
    public EventInstance CreateInstance(Guid id)
    {
        Ready();
        if (id == Guid.Empty)
        {
            return default;
        }

        if (!_bank.TryGetDescription(id, out var description))
        {
            Log.Warning($"Audio: no event with id {id}; it will not play.");
            return default;
        }

        if (_loaded.Add(id))
        {
            _backend.Load(description);
        }

        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Begin(++_lastId, description);
        _instances.Add(voice.Id, voice);
        return new EventInstance(voice.Id);
    }

    public EventInstance CreateInstance(string path)
    {
        var id = PathToGuid(path);
        return id == Guid.Empty ? default : CreateInstance(id);
    }

    /// <summary>Advances fades and ends finished sounds by <paramref name="deltaSeconds"/>; the host does it once per frame.</summary>
    internal void Advance(float deltaSeconds)
    {
        Ready();
        var dt = deltaSeconds > 0f && float.IsFinite(deltaSeconds) ? deltaSeconds : 0f;
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            var voice = _sounding[i];
            if (!voice.Advance(dt))
            {
                continue;
            }

            voice.IsSounding = false;
            _sounding[i] = _sounding[^1];
            _sounding.RemoveAt(_sounding.Count - 1);
            if (voice.IsReleased)
            {
                Free(voice);
            }
        }

        _backend.Update(dt);
    }

    internal bool Exists(int id) => id != 0 && _instances.ContainsKey(id);

    internal bool IsPlaying(int id) => TryGet(id, out var voice) && voice.IsSounding;

    internal void Start(int id)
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
            _sounding.Add(voice);
        }

        _backend.Play(id, voice.Description!, voice.Pitch);
    }

    internal void Stop(int id, StopMode mode)
    {
        if (!TryGet(id, out var voice) || !voice.IsSounding)
        {
            return;
        }

        if (mode == StopMode.Immediate)
        {
            voice.IsSounding = false;
            _sounding.Remove(voice);
            _backend.Stop(id, 0f);
            if (voice.IsReleased)
            {
                Free(voice);
            }
        }
        else if (voice.FadeLeft < 0f)
        {
            voice.FadeLeft = AudioSystem.FadeOutSeconds;
            _backend.Stop(id, AudioSystem.FadeOutSeconds);
        }
    }

    internal void Release(int id)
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

    internal bool GetPitch(int id, out float pitch)
    {
        if (!TryGet(id, out var voice))
        {
            pitch = 1f;
            return false;
        }

        pitch = voice.Pitch;
        return true;
    }

    internal bool SetPitch(int id, float pitch)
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

    internal bool GetDescription(int id, [NotNullWhen(true)] out EventDescription? description)
    {
        description = TryGet(id, out var voice) ? voice.Description : null;
        return description is not null;
    }

    private bool TryGet(int id, [NotNullWhen(true)] out Voice? voice)
    {
        if (id == 0)
        {
            voice = null;
            return false;
        }

        return _instances.TryGetValue(id, out voice);
    }

    private void Free(Voice voice)
    {
        _instances.Remove(voice.Id);
        voice.Description = null;
        _spare.Push(voice);
    }

    // The bank and the backend that were still being made, once they are needed. Until they come, each use asks
    // again: a failure to make them is thrown again at the frame's end, not lost in the coroutine that met it first.
    private void Ready()
    {
        if (_whenReady is { } whenReady)
        {
            (_bank, _backend) = whenReady();
            _whenReady = null;
        }
    }

    private void Clear()
    {
        _instances.Clear();
        _sounding.Clear();
        _spare.Clear();
        _loaded.Clear();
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
