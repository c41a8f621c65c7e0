/*
 * Renders the sound of wood landing in a fire by mixing low-passed noise under a swelling envelope
 * with two bursts of band-passed noise, then fading and normalizing. Both filters draw in turn
 * from one seeded generator, so reordering the draws changes the samples.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>A piece of wood landing in the flames: a soft puff of the fire taking it, and two small crackles.</summary>
internal static class FeedSynth
{
    public const double Seconds = 0.3;

    public static short[] Render(int sampleRate)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        var rng = new Rng(71);
        var puff = default(StateVariableFilter);
        puff.Tune(600f, 0.8f, sampleRate);
        var crack = default(StateVariableFilter);
        crack.Tune(3200f, 2f, sampleRate);
        double[] crackles = [0.05, 0.13];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            puff.Process(rng.NextSigned());
            crack.Process(rng.NextSigned());
            var swell = Math.Min(1.0, t / 0.03) * Math.Exp(-t * 11);
            var pops = 0.0;
            foreach (var c in crackles)
            {
                // Before its start time a crackle must be skipped, since the exponent would be
                // positive and the level enormous; at t = c it starts at 1.
                if (t >= c)
                {
                    pops += Math.Exp(-(t - c) * 350);
                }
            }

            buffer[i] = (float)((puff.Low * swell * 1.4) + (crack.Band * pops * 0.5));
        }

        Pcm.FadeEnds(buffer, (int)(0.002 * sampleRate), (int)(0.06 * sampleRate));
        return Pcm.Normalize(buffer, 0.45f);
    }
}
