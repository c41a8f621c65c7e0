namespace Lumberlight.Content.Sounds;

/// <summary>Helpers shared by the synthesisers: pitches, fades and conversion to 16-bit samples.</summary>
internal static class Pcm
{
    /// <summary>Frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static double NoteHz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/> and converts it.</summary>
    public static short[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        var gain = max > 0f ? peak / max : 0f;
        var result = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            result[i] = (short)MathF.Round(Math.Clamp(buffer[i] * gain, -1f, 1f) * 32767f);
        }

        return result;
    }

    /// <summary>Short linear fades at both ends so a one-shot starts and ends without a click.</summary>
    public static void FadeEnds(float[] buffer, int fadeInSamples, int fadeOutSamples)
    {
        for (var i = 0; i < fadeInSamples && i < buffer.Length; i++)
        {
            buffer[i] *= (float)i / fadeInSamples;
        }

        for (var i = 0; i < fadeOutSamples && i < buffer.Length; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / fadeOutSamples;
        }
    }
}
