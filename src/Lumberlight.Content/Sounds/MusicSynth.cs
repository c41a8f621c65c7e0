namespace Lumberlight.Content.Sounds;

/// <summary>
/// The main theme: a slow, seamless 32-second loop in A minor (60 beats a minute, eight bars of four).
/// Warm pads and a soft bass carry the chords; a plucked pentatonic melody with an echo floats above,
/// joined by a quiet arpeggio in the second half. Every note is written around the loop, so tails that
/// run past the end come back in at the start; echo and reverb run over the loop twice for the same reason.
/// </summary>
internal static class MusicSynth
{
    public const double LoopSeconds = 32.0;
    private const double Beat = 1.0;

    // Chords, one per bar: pad voicing (MIDI notes) and bass root.
    private static readonly int[][] Chords =
    [
        [57, 60, 64, 67], // Am7
        [53, 57, 60, 64], // Fmaj7
        [55, 60, 64, 67], // C
        [55, 59, 62, 67], // G
        [57, 60, 64, 67], // Am7
        [53, 57, 60, 64], // Fmaj7
        [57, 60, 62, 65], // Dm7
        [55, 59, 64, 67], // Em
    ];

    private static readonly int[] BassRoots = [45, 41, 48, 43, 45, 41, 38, 40];

    // Melody: (beat, MIDI note), A minor pentatonic.
    private static readonly (double Beat, int Note)[] Melody =
    [
        (0, 76), (1.5, 74), (2, 72), (3, 69),
        (4, 72), (5, 74), (6, 76),
        (8, 79), (9.5, 76), (10, 74), (11, 72),
        (12, 74), (14, 67), (15, 69),
        (16, 76), (17, 79), (18, 81),
        (20, 79), (21, 76), (22, 72),
        (24, 74), (25, 76), (26, 74), (27, 69),
        (28, 71), (29, 67), (30, 64),
    ];

    private static readonly int[] ArpeggioOrder = [0, 1, 2, 3, 2, 1, 2, 3];

    private static readonly Wavetable PadWave = new(1f, 0.45f, 0.22f, 0.12f, 0.06f, 0.03f);
    private static readonly Wavetable BassWave = new(1f, 0.3f, 0.08f);

    public static short[] Render(int sampleRate)
    {
        var length = (int)(LoopSeconds * sampleRate);
        var pads = new float[length];
        var bass = new float[length];
        var plucks = new float[length];

        // Notes repeat, so each pitch of each instrument is rendered once and mixed in where it plays.
        var padClips = new Dictionary<int, float[]>();
        var pluckClips = new Dictionary<int, float[]>();
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var start = bar * 4 * Beat;
            foreach (var note in Chords[bar])
            {
                MixIn(pads, sampleRate, start, Clip(padClips, note, n => RenderPad(sampleRate, 4 * Beat, n)), 0.09f);
            }

            AddBass(bass, sampleRate, start, 4 * Beat, BassRoots[bar], 0.22f);
        }

        foreach (var (beat, note) in Melody)
        {
            MixIn(plucks, sampleRate, beat * Beat, Clip(pluckClips, note, n => RenderPluck(sampleRate, n)), 0.32f);
        }

        for (var bar = 4; bar < Chords.Length; bar++)
        {
            for (var step = 0; step < ArpeggioOrder.Length; step++)
            {
                var note = Chords[bar][ArpeggioOrder[step]] + 12;
                var start = (bar * 4 + step * 0.5 + 0.25) * Beat;
                MixIn(plucks, sampleRate, start, Clip(pluckClips, note, n => RenderPluck(sampleRate, n)), 0.07f);
            }
        }

        var echoed = Echo(plucks, (int)(0.75 * Beat * sampleRate), 0.35f, 0.3f);
        var mix = new float[length];
        var reverb = new Reverb(sampleRate, 0.86f, 0.35f);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                var wet = reverb.Process(pads[i] * 0.5f + echoed[i] * 0.8f);
                if (pass == 1)
                {
                    mix[i] = pads[i] + bass[i] + echoed[i] + wet * 0.45f;
                }
            }
        }

        return Pcm.Normalize(mix, 0.6f);
    }

    private static float[] RenderPad(int rate, double duration, int note)
    {
        const double attack = 1.6;
        const double release = 2.2;
        var hz = Pcm.NoteHz(note);
        var clip = new float[(int)((duration + release) * rate)];

        // Three slightly detuned voices beat slowly against each other.
        double stepA = hz * 0.996 / rate, stepB = hz / rate, stepC = hz * 1.004 / rate;
        double phaseA = 0.1, phaseB = 0.4, phaseC = 0.7;
        for (var i = 0; i < clip.Length; i++)
        {
            var t = (double)i / rate;
            var envelope = t < attack ? Smooth(t / attack)
                : t < duration ? 1.0
                : Smooth(1.0 - (t - duration) / release);
            var swell = 0.9 + 0.1 * SineTable.At(0.2 * t);
            var sum = PadWave.At(phaseA) + PadWave.At(phaseB) + PadWave.At(phaseC);
            clip[i] = (float)(sum * envelope * swell / 3.0);
            phaseA = Wrap(phaseA + stepA);
            phaseB = Wrap(phaseB + stepB);
            phaseC = Wrap(phaseC + stepC);
        }

        return clip;
    }

    private static void AddBass(float[] bus, int rate, double start, double duration, int note, float amplitude)
    {
        const double attack = 0.5;
        const double release = 1.2;
        var step = Pcm.NoteHz(note) / rate;
        var first = (int)(start * rate);
        var count = (int)((duration + release) * rate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var envelope = t < attack ? Smooth(t / attack)
                : t < duration ? 1.0 - 0.25 * (t - attack) / (duration - attack)
                : 0.75 * Smooth(1.0 - (t - duration) / release);
            bus[(first + i) % bus.Length] += (float)(BassWave.At(phase) * envelope) * amplitude;
            phase += step;
            if (phase >= 1.0)
            {
                phase -= 1.0;
            }
        }
    }

    // A plucked string: harmonics that start together and die away, the higher ones faster.
    private static float[] RenderPluck(int rate, int note)
    {
        const int harmonics = 6;
        const double ring = 3.0;
        var hz = Pcm.NoteHz(note);
        var clip = new float[(int)(ring * rate)];
        var attack = (int)(0.004 * rate);
        for (var k = 1; k <= harmonics && hz * k < rate * 0.45; k++)
        {
            var level = Math.Abs(Math.Sin(k * Math.PI * 0.27)) / k;
            var perSecond = 1.5 + 0.9 * Math.Pow(k, 1.4);
            var decay = Math.Exp(-perSecond / rate);
            var step = hz * k / rate;
            var phase = 0.0;
            var gain = level;

            // Stop once the harmonic has fallen 80 dB.
            var count = Math.Min(clip.Length, (int)(Math.Log(1e4) / perSecond * rate));
            for (var i = 0; i < count; i++)
            {
                var onset = i < attack ? (double)i / attack : 1.0;
                clip[i] += (float)(SineTable.At(phase) * gain * onset);
                gain *= decay;
                phase = Wrap(phase + step);
            }
        }

        return clip;
    }

    private static float[] Clip(Dictionary<int, float[]> cache, int note, Func<int, float[]> render)
    {
        if (!cache.TryGetValue(note, out var clip))
        {
            clip = render(note);
            cache.Add(note, clip);
        }

        return clip;
    }

    // Adds a clip into the loop at a time, wrapping round the end.
    private static void MixIn(float[] bus, int rate, double start, float[] clip, float gain)
    {
        var index = (int)(start * rate) % bus.Length;
        for (var i = 0; i < clip.Length; i++)
        {
            bus[index] += clip[i] * gain;
            index = index + 1 == bus.Length ? 0 : index + 1;
        }
    }

    // A feedback echo over the loop, run twice so the echoes at the start come from the end.
    private static float[] Echo(float[] dry, int delay, float feedback, float mix)
    {
        var line = new float[delay];
        var output = new float[dry.Length];
        var index = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < dry.Length; i++)
            {
                var delayed = line[index];
                line[index] = dry[i] + delayed * feedback;
                index = index + 1 == delay ? 0 : index + 1;
                output[i] = dry[i] + delayed * mix;
            }
        }

        return output;
    }

    private static double Wrap(double phase) => phase >= 1.0 ? phase - 1.0 : phase;

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0.0, 1.0);
        return x * x * (3.0 - 2.0 * x);
    }
}
