namespace Lumberlight.Content.Sounds;

/// <summary>A tree coming down: a short creak of splitting wood, then the trunk's dull thud on the ground.</summary>
internal static class FallSynth
{
    public const double Seconds = 0.75;

    public static short[] Render(int sampleRate)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        var rng = new Rng(53);
        var creak = default(StateVariableFilter);
        var thud = default(StateVariableFilter);
        thud.Tune(160f, 0.9f, sampleRate);
        var rustle = default(StateVariableFilter);
        rustle.Tune(2400f, 0.8f, sampleRate);
        const double Impact = 0.32;
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;

            // The creak: a rough tone gliding down while the trunk tips over.
            var creakLevel = t < Impact ? Math.Min(1.0, t / 0.02) * (1.0 - (t / Impact)) : 0.0;
            creak.Tune((float)(900 - (500 * t / Impact)), 6f, sampleRate);
            creak.Process(rng.NextSigned());

            // The thud: low noise and a falling sine from the impact on.
            var since = t - Impact;
            var hit = since >= 0 ? Math.Min(1.0, since / 0.004) * Math.Exp(-since * 9) : 0.0;
            thud.Process(rng.NextSigned());
            var boom = since >= 0 ? SineTable.At(phase) * Math.Exp(-since * 7) : 0.0;
            if (since >= 0)
            {
                phase += (55.0 + (40.0 * Math.Exp(-since * 12))) / sampleRate;
            }

            // Leaves and twigs settling after the trunk.
            rustle.Process(rng.NextSigned());
            var leaves = since >= 0 ? Math.Exp(-since * 5) * 0.25 : 0.0;
            buffer[i] = (float)((creak.Band * creakLevel * 0.9) + (thud.Low * hit * 2.2) + (boom * 0.8 * Math.Min(1.0, hit + 0.2)) + (rustle.Band * leaves));
        }

        Pcm.FadeEnds(buffer, (int)(0.002 * sampleRate), (int)(0.12 * sampleRate));
        return Pcm.Normalize(buffer, 0.7f);
    }
}
