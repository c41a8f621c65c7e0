/*
 * Maps the middleware's voice numbers to raylib sounds and streams. Play loads the event's clip if
 * needed, takes a channel from the pool and starts it; Stop and Release act on that channel by
 * voice number and do nothing for a voice without one. Update has to run regularly, because it
 * feeds the music streams, advances fades and takes back finished channels. Clips own the native
 * memory and the idle aliases and streams, while a channel borrows one of these between Attach and
 * Detach.
 */
using System.Runtime.InteropServices;
using Lumberlight.Desktop.Platform;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Raylib_cs;

namespace Lumberlight.Desktop.Audio;

/// <summary>
/// Plays the audio middleware's voices through raylib. Each voice gets its own channel: an alias of the
/// event's sound (so voices of one event overlap, each with its own pitch and volume) or, for a looping
/// event, its own music stream over the event's WAV bytes. Channels go back to a pool when released and silent.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// A clip that failed to load stays in here too, so its warning is logged once and the load is
    /// not tried again.
    /// </summary>
    private readonly Dictionary<EventDescription, Clip> _clips = [];
    /// <summary>
    /// Holds the same channels as the active list, keyed by voice; the two must change together, as
    /// they do in Play, Update and Dispose.
    /// </summary>
    private readonly Dictionary<int, Channel> _byVoice = [];
    private readonly List<Channel> _active = [];
    private readonly Stack<Channel> _spare = [];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Voices that hold a channel now.</summary>
    internal int ActiveChannels => _active.Count;

    /// <summary>Channels waiting in the pool for the next voice.</summary>
    internal int SpareChannels => _spare.Count;

    /// <summary>Whether the voice's channel is sounding (false for a voice without one).</summary>
    internal bool IsSounding(int voice) => _byVoice.TryGetValue(voice, out var channel) && channel.IsPlaying;

    /// <summary>The raylib backend, or the null backend (with one warning line) when no audio device opens.</summary>
    public static IAudioBackend Open()
    {
        // Opening the device runs with raylib's log and standard error quietened, since a failure
        // is reported by the single warning below. The returned 0 carries no meaning.
        RaylibLog.Muted(() =>
        {
            QuietStandardError.Run(Raylib.InitAudioDevice);
            return 0;
        });
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioBackend();
        }

        Log.Warning("No audio device could be opened; the game goes on without sound.");
        return new NullAudioBackend();
    }

    public void Load(EventDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (!_clips.ContainsKey(description))
        {
            _clips.Add(description, Clip.Load(description));
        }
    }

    public void Play(int voice, EventDescription description, float pitch)
    {
        ArgumentNullException.ThrowIfNull(description);
        // A voice that already has a channel is restarted on it and keeps the clip it was attached
        // to; the description matters only when a channel is first taken.
        if (!_byVoice.TryGetValue(voice, out var channel))
        {
            Load(description);
            var clip = _clips[description];
            if (!clip.IsUsable)
            {
                // The voice gets no channel, so later calls for it find nothing and pass silently.
                return;
            }

            channel = _spare.Count > 0 ? _spare.Pop() : new Channel();
            channel.Attach(clip);
            channel.Voice = voice;
            _byVoice.Add(voice, channel);
            _active.Add(channel);
        }

        // Playing again withdraws an earlier release; otherwise Update would take the channel back
        // as soon as the sound ended.
        channel.Released = false;
        channel.Start(pitch);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_byVoice.TryGetValue(voice, out var channel))
        {
            channel.SetPitch(pitch);
        }
    }

    public void Stop(int voice, float fadeSeconds)
    {
        if (!_byVoice.TryGetValue(voice, out var channel))
        {
            return;
        }

        // A fade is only begun here and carried out by Update; zero or less cuts the sound at
        // once. Either way the voice keeps its channel until it is released.
        if (fadeSeconds > 0f)
        {
            channel.BeginFade(fadeSeconds);
        }
        else
        {
            channel.Silence();
        }
    }

    public void Release(int voice)
    {
        if (_byVoice.TryGetValue(voice, out var channel))
        {
            // Only marks the channel. A one-shot sound may ring out first, but a looping one goes
            // on until it is stopped as well.
            channel.Released = true;
        }
    }

    public void Update(float deltaSeconds)
    {
        // Runs backwards because removal moves the last channel into the gap. With three channels,
        // removing index 1 puts channel 2 there, which this pass has already updated, and the loop
        // goes on to 0.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var channel = _active[i];
            // Comes before the check below, so a channel whose fade ends in this frame is taken
            // back in the same frame.
            channel.Update(deltaSeconds);
            if (channel.Released && !channel.IsPlaying)
            {
                _byVoice.Remove(channel.Voice);
                channel.Detach();
                _active[i] = _active[^1];
                _active.RemoveAt(_active.Count - 1);
                _spare.Push(channel);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // The order matters: detaching hands aliases and streams back to their clips, the clips
        // can then unload them, and the device closes last.
        foreach (var channel in _active)
        {
            channel.Detach();
        }

        _active.Clear();
        _byVoice.Clear();
        foreach (var clip in _clips.Values)
        {
            clip.Dispose();
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>What one event sounds like, loaded once: a sound (effects) or WAV bytes to stream (loops).</summary>
    private sealed class Clip : IDisposable
    {
        /// <summary>
        /// Idle aliases and streams are kept for reuse, so their number grows to the most voices of
        /// this event that sounded at once.
        /// </summary>
        private readonly Stack<Sound> _aliases = [];
        private readonly Stack<Music> _streams = [];
        private Sound _sound;
        /// <summary>
        /// Unmanaged memory, because raylib goes on reading from this address while a stream plays;
        /// the garbage collector could move a managed array.
        /// </summary>
        private byte* _wav;
        private int _wavLength;

        public bool IsMusic { get; private init; }

        public bool IsUsable { get; private set; }

        public static Clip Load(EventDescription description)
        {
            var clip = new Clip { IsMusic = description.IsLooping };
            if (clip.IsMusic)
            {
                var bytes = WavWriter.ToBytes(description.Sound);
                clip._wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
                bytes.CopyTo(new Span<byte>(clip._wav, bytes.Length));
                clip._wavLength = bytes.Length;
                clip.IsUsable = true;
            }
            else
            {
                var samples = description.Sound.Samples;
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)description.Sound.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = Raylib.MemAlloc((uint)(samples.Length * sizeof(short))),
                };
                samples.CopyTo(new Span<short>(wave.Data, samples.Length));
                clip._sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                clip.IsUsable = Raylib.IsSoundValid(clip._sound);
            }

            if (!clip.IsUsable)
            {
                Log.Warning($"Audio: the sound of {description.Path} could not be loaded; it stays silent.");
            }

            return clip;
        }

        /// <summary>
        /// An alias shares the samples of the clip's sound but has its own playback state, volume
        /// and pitch.
        /// </summary>
        public Sound RentAlias() => _aliases.Count > 0 ? _aliases.Pop() : Raylib.LoadSoundAlias(_sound);

        public void ReturnAlias(Sound alias) => _aliases.Push(alias);

        public Music RentStream()
        {
            if (_streams.Count > 0)
            {
                return _streams.Pop();
            }

            Music music;
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavLength);
            }

            music.Looping = true;
            return music;
        }

        public void ReturnStream(Music music) => _streams.Push(music);

        /// <summary>
        /// Aliases go before the sound whose samples they share, and streams before the WAV bytes
        /// they read. Those still rented are not in the stacks, so channels must be detached first.
        /// </summary>
        public void Dispose()
        {
            while (_aliases.Count > 0)
            {
                Raylib.UnloadSoundAlias(_aliases.Pop());
            }

            while (_streams.Count > 0)
            {
                Raylib.UnloadMusicStream(_streams.Pop());
            }

            if (IsUsable && !IsMusic)
            {
                Raylib.UnloadSound(_sound);
            }

            if (_wav != null)
            {
                NativeMemory.Free(_wav);
                _wav = null;
            }

            IsUsable = false;
        }
    }

    /// <summary>One voice's alias or stream, with its fade.</summary>
    private sealed class Channel
    {
        private Clip? _clip;
        private Sound _alias;
        private Music _music;
        /// <summary>
        /// Negative means no fade is running.
        /// </summary>
        private float _fadeLeft = -1f;
        private float _fadeTotal;

        public int Voice { get; set; }

        public bool Released { get; set; }

        public bool IsPlaying =>
            _clip is not null && (_clip.IsMusic ? Raylib.IsMusicStreamPlaying(_music) : Raylib.IsSoundPlaying(_alias));

        public void Attach(Clip clip)
        {
            _clip = clip;
            if (clip.IsMusic)
            {
                _music = clip.RentStream();
            }
            else
            {
                _alias = clip.RentAlias();
            }
        }

        public void Start(float pitch)
        {
            // Cancels a running fade and, below, resets the volume: a reused alias or stream may
            // still have the low volume its last fade left.
            _fadeLeft = -1f;
            if (_clip!.IsMusic)
            {
                Raylib.StopMusicStream(_music);
                Raylib.SetMusicVolume(_music, 1f);
                Raylib.SetMusicPitch(_music, pitch);
                Raylib.PlayMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_alias);
                Raylib.SetSoundVolume(_alias, 1f);
                Raylib.SetSoundPitch(_alias, pitch);
                Raylib.PlaySound(_alias);
            }
        }

        public void SetPitch(float pitch)
        {
            if (_clip is null)
            {
                return;
            }

            if (_clip.IsMusic)
            {
                Raylib.SetMusicPitch(_music, pitch);
            }
            else
            {
                Raylib.SetSoundPitch(_alias, pitch);
            }
        }

        public void BeginFade(float seconds)
        {
            // A fade already running is left alone, so repeated stops do not stretch it. A silent
            // channel has nothing to fade.
            if (_fadeLeft < 0f && IsPlaying)
            {
                _fadeLeft = seconds;
                _fadeTotal = seconds;
            }
        }

        public void Silence()
        {
            _fadeLeft = -1f;
            if (_clip is null)
            {
                return;
            }

            if (_clip.IsMusic)
            {
                Raylib.StopMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_alias);
            }
        }

        public void Update(float dt)
        {
            if (_clip is null)
            {
                return;
            }

            if (_clip.IsMusic && Raylib.IsMusicStreamPlaying(_music))
            {
                // Refills the stream's buffers; without regular calls the music would run dry and
                // stutter.
                Raylib.UpdateMusicStream(_music);
            }

            if (_fadeLeft < 0f)
            {
                return;
            }

            _fadeLeft -= dt;
            if (_fadeLeft <= 0f)
            {
                Silence();
                return;
            }

            // Falls in a straight line: with a fade of 0.5 s and 0.1 s gone, the volume is 0.4 /
            // 0.5 = 0.8.
            var volume = _fadeLeft / _fadeTotal;
            if (_clip.IsMusic)
            {
                Raylib.SetMusicVolume(_music, volume);
            }
            else
            {
                Raylib.SetSoundVolume(_alias, volume);
            }
        }

        public void Detach()
        {
            // Silenced before it is handed back, so the next voice to rent this alias or stream
            // does not get one still sounding.
            Silence();
            if (_clip is null)
            {
                return;
            }

            if (_clip.IsMusic)
            {
                _clip.ReturnStream(_music);
            }
            else
            {
                _clip.ReturnAlias(_alias);
            }

            // Without a clip the channel counts as not playing, and a second Detach returns
            // nothing twice.
            _clip = null;
            Released = false;
        }
    }
}
