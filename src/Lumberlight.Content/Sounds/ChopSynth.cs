namespace Lumberlight.Content.Sounds;

/// <summary>
/// An axe striking wood: a few ringing modes of the trunk, a dull thump and a short splintering crack.
/// Two voicings give the two chop sounds.
/// </summary>
internal static class ChopSynth
{
    public const double Seconds = 0.25;

    public static readonly Voicing Low = new(
        [(190, 1.0, 30), (468, 0.55, 42), (1010, 0.32, 60), (2240, 0.16, 95)],
        ThumpHz: 95, CrackHz: 2500, Seed: 11);

    public static readonly Voicing High = new(
        [(246, 1.0, 36), (605, 0.5, 48), (1370, 0.34, 70), (2950, 0.15, 110)],
        ThumpHz: 120, CrackHz: 3300, Seed: 23);

    public static short[] Render(int sampleRate, Voicing voicing)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        foreach (var (hz, level, decayPerSecond) in voicing.Modes)
        {
            var decay = Math.Exp(-decayPerSecond / sampleRate);
            var gain = level * 0.5;
            var step = hz / sampleRate;
            var phase = 0.0;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] += (float)(SineTable.At(phase) * gain);
                gain *= decay;
                phase += step;
            }
        }

        // Thump: a low tone that drops a little in pitch as it dies.
        var thumpPhase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            buffer[i] += (float)(SineTable.At(thumpPhase) * 0.9 * Math.Exp(-t * 28));
            thumpPhase += voicing.ThumpHz * (1.0 - 0.3 * t / Seconds) / sampleRate;
        }

        // Crack: band-passed noise that is over within a few milliseconds.
        var rng = new Rng(voicing.Seed);
        var filter = default(StateVariableFilter);
        filter.Tune(voicing.CrackHz, 1.4f, sampleRate);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            filter.Process(rng.NextSigned());
            buffer[i] += filter.Band * (float)(1.2 * Math.Exp(-t * 110));
        }

        Pcm.FadeEnds(buffer, (int)(0.0005 * sampleRate), (int)(0.02 * sampleRate));
        return Pcm.Normalize(buffer, 0.85f);
    }

    /// <summary>Modes (frequency, level, decay per second), thump and crack frequencies, noise seed.</summary>
    internal sealed record Voicing((double Hz, double Level, double Decay)[] Modes, double ThumpHz, float CrackHz, uint Seed);
}
