namespace Lumberlight.Content.Sounds;

/// <summary>The level lost: three low bell notes falling through A minor, the last one left to fade in the dark.</summary>
internal static class LostSynth
{
    public const double Seconds = 1.8;

    private static readonly (double Time, int Note, float Level)[] Notes =
    [
        (0.00, 69, 0.8f), (0.22, 65, 0.75f), (0.44, 62, 0.7f), (0.66, 57, 0.9f), (0.66, 64, 0.35f),
    ];

    public static short[] Render(int sampleRate)
    {
        var buffer = new float[(int)(Seconds * sampleRate)];
        foreach (var (time, note, level) in Notes)
        {
            JingleSynth.AddBell(buffer, sampleRate, time, Pcm.NoteHz(note), level);
        }

        var reverb = new Reverb(sampleRate, 0.85f, 0.35f);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += reverb.Process(buffer[i]) * 0.4f;
        }

        Pcm.FadeEnds(buffer, 0, (int)(0.4 * sampleRate));
        return Pcm.Normalize(buffer, 0.7f);
    }
}
