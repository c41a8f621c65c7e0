/*
 * Mixes decaying sine partials into one float buffer, adds reverb, fades the end and converts the
 * result to 16-bit samples. Render keeps that order because the scaling must see the final levels.
 * AddBell only adds to the buffer it is given, so notes overlap freely, and LostSynth plays its
 * own tune through it.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>The level-complete tune: four bell notes rising through C major, then the chord ringing out.</summary>
internal static class JingleSynth
{
    public const double Seconds = 1.6;

    private static readonly (double Time, int Note, float Level)[] Notes =
    [
        (0.00, 72, 0.8f), (0.13, 76, 0.8f), (0.26, 79, 0.85f), (0.39, 84, 1f),
        (0.55, 72, 0.45f), (0.55, 76, 0.45f), (0.55, 79, 0.45f), (0.55, 88, 0.35f),
    ];

    // Partials of a soft bell: ratio to the fundamental, level, decay per second.
    private static readonly (double Ratio, double Level, double Decay)[] Partials =
    [
        (1.0, 1.0, 3.0), (2.0, 0.45, 5.0), (3.01, 0.22, 8.0), (4.17, 0.12, 12.0), (5.43, 0.05, 16.0),
    ];

    public static short[] Render(int sampleRate)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        foreach (var (time, note, level) in Notes)
        {
            AddBell(buffer, sampleRate, time, Pcm.NoteHz(note), level);
        }

        var reverb = new Reverb(sampleRate, 0.8f, 0.3f);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += reverb.Process(buffer[i]) * 0.35f;
        }

        // Let the tail die away gently instead of being cut.
        var tail = (int)(0.35 * sampleRate);
        // No fade-in is needed, as every bell ramps up from zero itself.
        Pcm.FadeEnds(buffer, 0, tail);
        return Pcm.Normalize(buffer, 0.8f);
    }

    internal static void AddBell(float[] buffer, int rate, double start, double hz, float level)
    {
        var first = (int)(start * rate);
        var attack = (int)(0.003 * rate);
        foreach (var (ratio, partLevel, decayPerSecond) in Partials)
        {
            var step = hz * ratio / rate;
            // Per-sample factor: at 3.0 per second, one second of multiplying leaves e^-3, about
            // 5% of the level.
            var decay = Math.Exp(-decayPerSecond / rate);
            var gain = partLevel * level;
            var phase = 0.0;
            for (var i = first; i < buffer.Length; i++)
            {
                // The 3 ms ramp (132 samples at 44100 Hz) avoids a click; an attack of 0 skips the
                // division.
                var onset = i - first < attack ? (double)(i - first) / attack : 1.0;
                buffer[i] += (float)(SineTable.At(phase) * gain * onset);
                gain *= decay;
                // Phase may grow past 1 because SineTable.At keeps only its fraction.
                phase += step;
            }
        }
    }
}
