namespace Lumberlight.Content.Sounds;

/// <summary>One cycle of a waveform made of harmonics, read with linear interpolation.</summary>
internal sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    /// <summary>A waveform whose harmonic k+1 has the amplitude <paramref name="harmonics"/>[k].</summary>
    public Wavetable(params float[] harmonics)
    {
        var max = 0f;
        for (var i = 0; i <= Size; i++)
        {
            var sum = 0.0;
            for (var k = 0; k < harmonics.Length; k++)
            {
                sum += harmonics[k] * Math.Sin(2 * Math.PI * (k + 1) * i / Size);
            }

            _table[i] = (float)sum;
            max = MathF.Max(max, MathF.Abs(_table[i]));
        }

        for (var i = 0; i <= Size; i++)
        {
            _table[i] /= max;
        }
    }

    /// <summary>The waveform at a phase in cycles, kept in [0, 1).</summary>
    public float At(double phase)
    {
        var p = phase * Size;
        var i = (int)p;
        var f = (float)(p - i);
        return _table[i] + (_table[i + 1] - _table[i]) * f;
    }
}
