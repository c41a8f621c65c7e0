/*
 * Renders a bonfire catching fire from three noise layers: a sweeping roar, a deep body and seven
 * timed crackles, mixed per sample, then faded and normalized. Roar and body share one noise value
 * per sample, while the crackles draw their own.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>A cold bonfire catching: a deep whoomph as the logs go up, then a roar that settles into crackling.</summary>
internal static class IgniteSynth
{
    public const double Seconds = 1.1;

    public static short[] Render(int sampleRate)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        var rng = new Rng(97);
        var roar = default(StateVariableFilter);
        var body = default(StateVariableFilter);
        body.Tune(130f, 0.8f, sampleRate);
        var crack = default(StateVariableFilter);
        crack.Tune(2800f, 2f, sampleRate);
        double[] crackles = [0.22, 0.31, 0.4, 0.52, 0.61, 0.74, 0.86];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            // Position from 0 to just under 1; sweep and swell stretch with Seconds, but whoomph
            // and crackles keep absolute times.
            var x = t / Seconds;
            var noise = rng.NextSigned();

            // The roar opens up fast and closes slowly as the flames settle.
            roar.Tune((float)(x < 0.15 ? 300 + (1700 * x / 0.15) : 2000 - (1300 * (x - 0.15) / 0.85)), 0.9f, sampleRate);
            roar.Process(noise);
            body.Process(noise);
            // Both branches meet at 1 when x = 0.08. As x stays below 1, the base of the
            // fractional power never turns negative, which would give NaN.
            var swell = x < 0.08 ? x / 0.08 : Math.Pow(1.0 - ((x - 0.08) / 0.92), 1.4);
            var whoomph = Math.Min(1.0, t / 0.01) * Math.Exp(-t * 6);

            crack.Process(rng.NextSigned());
            var pops = 0.0;
            foreach (var c in crackles)
            {
                if (t >= c)
                {
                    pops += Math.Exp(-(t - c) * 420);
                }
            }

            buffer[i] = (float)((roar.Band * swell * 0.9) + (body.Low * whoomph * 2.5) + (crack.Band * pops * 0.45));
        }

        Pcm.FadeEnds(buffer, (int)(0.002 * sampleRate), (int)(0.15 * sampleRate));
        return Pcm.Normalize(buffer, 0.75f);
    }
}
