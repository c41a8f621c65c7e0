using Lumberlight.Engine.Audio;

namespace Lumberlight.Engine.Tests.Audio;

/// <summary>A host whose bank has a quarter-second effect and a one-second loop, on a recording backend.</summary>
internal sealed class AudioFixture : IDisposable
{
    public const string Effect = "event:/Effect";
    public const string Loop = "event:/Loop";
    public const int SampleRate = 8000;

    public AudioFixture()
    {
        Bank = new AudioBank();
        Bank.Add(Effect, Tone(0.25));
        Bank.Add(Loop, Tone(1.0), isLooping: true);
        Host = new GameHost(new GameHostOptions { SoundBank = Bank, AudioBackend = Backend });
    }

    public GameHost Host { get; }

    public AudioBank Bank { get; }

    public RecordingAudioBackend Backend { get; } = new();

    public static SoundData Tone(double seconds)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(8000 * Math.Sin(2 * Math.PI * 440 * i / SampleRate));
        }

        return new SoundData(samples, SampleRate);
    }

    /// <summary>Runs the host in frames of 1/60 s; the sound moves on once per frame.</summary>
    public void Run(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 1.0 / 60)
        {
            Host.RunFrame(1f / 60);
        }
    }

    /// <summary>Moves only the sound on, as the host does at the end of a frame.</summary>
    public void Advance(float seconds) => Host.Audio.Advance(seconds);

    public void Dispose() => Host.Dispose();
}
