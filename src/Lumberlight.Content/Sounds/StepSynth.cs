/*
 * Renders the footstep sample by sample from three layers: low-passed noise for the thud,
 * band-passed noise shaped by short grain envelopes, and a decaying 75 Hz tone. The mix is then
 * faded at both ends and normalised.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>A soft footstep on the forest floor: a muffled thud with a little crunch of leaves.</summary>
internal static class StepSynth
{
    public const double Seconds = 0.15;

    public static short[] Render(int sampleRate)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        var rng = new Rng(7);
        var thud = default(StateVariableFilter);
        thud.Tune(420f, 0.8f, sampleRate);
        var crunch = default(StateVariableFilter);
        crunch.Tune(1900f, 1.1f, sampleRate);

        // A few grains of crunch in the first part of the step.
        double[] grains = [0.004, 0.017, 0.031, 0.048, 0.066];
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            var noise = rng.NextSigned();
            thud.Process(noise);
            crunch.Process(rng.NextSigned());

            // The thud opens over 6 ms, so it does not start with a click, while the exponential
            // already pulls it down.
            var body = thud.Low * (float)(Math.Min(1.0, t / 0.006) * Math.Exp(-t * 30));
            var grain = 0.0;
            foreach (var g in grains)
            {
                if (t >= g)
                {
                    // Later grains start weaker, and each fades within about 20 ms: the one at
                    // 0.004 s starts at 0.968, the one at 0.066 s at 0.472.
                    grain += Math.Exp(-(t - g) * 260) * (1.0 - g * 8);
                }
            }

            var low = SineTable.At(phase) * Math.Exp(-t * 45) * Math.Min(1.0, t / 0.004);
            phase += 75.0 / sampleRate;
            buffer[i] = body * 1.6f + crunch.Band * (float)(grain * 0.25) + (float)(low * 0.5);
        }

        Pcm.FadeEnds(buffer, (int)(0.001 * sampleRate), (int)(0.03 * sampleRate));
        return Pcm.Normalize(buffer, 0.5f);
    }
}
