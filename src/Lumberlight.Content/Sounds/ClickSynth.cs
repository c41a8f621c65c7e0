/*
 * Renders a button click as samples: two decaying sines plus a brief tick of filtered noise, faded
 * at both ends and normalized. The fixed noise seed makes the result repeatable for a given sample
 * rate.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>A button press: a short, soft wooden tock.</summary>
internal static class ClickSynth
{
    public const double Seconds = 0.09;

    public static short[] Render(int sampleRate)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        var rng = new Rng(5);
        var tick = default(StateVariableFilter);
        tick.Tune(4500f, 1.5f, sampleRate);
        double p1 = 0, p2 = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            // Ramps the tones in over 0.6 ms; the tick skips this ramp and keeps its sharp start.
            var onset = Math.Min(1.0, t / 0.0006);
            var tone = SineTable.At(p1) * Math.Exp(-t * 70) + 0.45 * SineTable.At(p2) * Math.Exp(-t * 120);
            p1 += 1320.0 / sampleRate;
            p2 += 2970.0 / sampleRate;
            tick.Process(rng.NextSigned());
            buffer[i] = (float)((tone * onset) + tick.Band * Math.Exp(-t * 900) * 0.8);
        }

        Pcm.FadeEnds(buffer, (int)(0.0003 * sampleRate), (int)(0.015 * sampleRate));
        return Pcm.Normalize(buffer, 0.6f);
    }
}
