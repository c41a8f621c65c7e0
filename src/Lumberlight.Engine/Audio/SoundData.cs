namespace Lumberlight.Engine.Audio;

/// <summary>A clip of 16-bit mono PCM samples at a fixed sample rate.</summary>
public sealed class SoundData
{
    private readonly short[] _samples;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>.</summary>
    public SoundData(ReadOnlySpan<short> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.IsEmpty)
        {
            throw new ArgumentException("A sound needs at least one sample.", nameof(samples));
        }

        _samples = samples.ToArray();
        SampleRate = sampleRate;
    }

    public ReadOnlySpan<short> Samples => _samples;

    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    /// <summary>Length at pitch 1, in seconds.</summary>
    public double DurationSeconds => (double)_samples.Length / SampleRate;

    /// <summary>Length at pitch 1, rounded to whole milliseconds.</summary>
    public int LengthMilliseconds => (int)Math.Round(_samples.Length * 1000.0 / SampleRate);
}
