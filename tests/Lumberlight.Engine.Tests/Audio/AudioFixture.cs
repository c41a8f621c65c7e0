using Lumberlight.Engine.Audio;

namespace Lumberlight.Engine.Tests.Audio;

/// <summary>A bank with a quarter-second effect and a one-second loop, on a recording backend.</summary>
internal sealed class AudioFixture : IDisposable
{
    public const string Effect = "event:/Effect";
    public const string Loop = "event:/Loop";
    public const int SampleRate = 8000;

    public AudioFixture()
    {
        AudioSystem.Reset();
        Bank = new AudioBank();
        Bank.Add(Effect, Tone(0.25));
        Bank.Add(Loop, Tone(1.0), isLooping: true);
        AudioSystem.Initialize(Bank, Backend);
    }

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

    /// <summary>Steps the audio clock in frames of 1/60 s.</summary>
    public static void Run(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 1.0 / 60)
        {
            AudioSystem.Update(1f / 60);
        }
    }

    public void Dispose() => AudioSystem.Reset();
}
