/*
 * Renders the whoosh by passing one noise signal through a moving band-pass, a low-pass that
 * follows it, and a fixed low rumble, all under one loudness curve. Crackles come from a second
 * noise draw with its own envelopes, outside that curve, so they stay audible while the whoosh
 * dies down.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>A torch catching fire: a whoosh of air that sweeps up and settles, with a few crackles.</summary>
internal static class TorchSynth
{
    public const double Seconds = 0.6;

    public static short[] Render(int sampleRate)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        var rng = new Rng(31);
        var sweep = default(StateVariableFilter);
        var soften = default(StateVariableFilter);
        var rumble = default(StateVariableFilter);
        rumble.Tune(220f, 0.7f, sampleRate);
        var crack = default(StateVariableFilter);
        crack.Tune(3000f, 2f, sampleRate);

        double[] crackles = [0.12, 0.19, 0.27, 0.34, 0.45, 0.52];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            var x = t / Seconds;

            // Centre rises quickly to its top, then falls back while the flame settles.
            var centre = x < 0.3 ? 350 + 1500 * Smooth(x / 0.3) : 1850 - 1100 * Smooth((x - 0.3) / 0.7);
            // Retuning replaces the coefficients but keeps the filter's state, so the sweep runs
            // on without a break. The centre goes from 350 Hz to 1850 at x = 0.3 and ends near
            // 750.
            sweep.Tune((float)centre, 1.3f, sampleRate);
            var noise = rng.NextSigned();
            sweep.Process(noise);
            soften.Tune((float)centre * 1.5f, 0.7f, sampleRate);
            soften.Process(sweep.Band);
            rumble.Process(noise);

            // Loudness peaks at x = 0.25 (0.15 s), just before the centre tops out at 0.18 s. Both
            // branches give 1 there, so the curve has no jump.
            var swell = x < 0.25 ? Smooth(x / 0.25) : Math.Pow(1.0 - (x - 0.25) / 0.75, 1.6);
            var pops = 0.0;
            foreach (var c in crackles)
            {
                if (t >= c)
                {
                    pops += Math.Exp(-(t - c) * 400);
                }
            }

            crack.Process(rng.NextSigned());
            buffer[i] = (float)((soften.Low * 1.2 + rumble.Low * 0.9) * swell + crack.Band * pops * 0.4);
        }

        Pcm.FadeEnds(buffer, (int)(0.002 * sampleRate), (int)(0.05 * sampleRate));
        return Pcm.Normalize(buffer, 0.7f);
    }

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0.0, 1.0);
        return x * x * (3.0 - 2.0 * x);
    }
}
