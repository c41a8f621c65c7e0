/*
 * Produces the wet signal alone, one sample per Process call, for the caller to mix with the dry
 * one. Four parallel combs build the decaying echoes, and two allpasses in series then smear them.
 * The delay lines carry state between calls, so samples must arrive in order and separate signals
 * need separate instances.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>A small room reverb: four damped feedback combs into two allpasses.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassLengths = [556, 441];

    private readonly float[][] _combs;
    private readonly float[][] _allpasses;
    private readonly int[] _combIndex;
    private readonly int[] _allpassIndex;
    private readonly float[] _damped;
    private readonly float _feedback;
    private readonly float _damp;

    public Reverb(int sampleRate, float roomSize, float damp)
    {
        // Keeps delay times equal at other rates: at 22050 Hz, 1116 samples become 558, still
        // about 25 ms.
        var scale = sampleRate / 44100.0;
        _combs = Array.ConvertAll(CombLengths, n => new float[Math.Max(1, (int)(n * scale))]);
        _allpasses = Array.ConvertAll(AllpassLengths, n => new float[Math.Max(1, (int)(n * scale))]);
        _combIndex = new int[_combs.Length];
        _allpassIndex = new int[_allpasses.Length];
        _damped = new float[_combs.Length];
        _feedback = roomSize;
        _damp = damp;
    }

    /// <summary>The wet signal for one input sample.</summary>
    public float Process(float input)
    {
        var output = 0f;
        for (var c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            var i = _combIndex[c];
            var delayed = line[i];
            // A low-pass inside the loop, so high frequencies fade faster with each round; a
            // larger damp dulls them sooner.
            _damped[c] = delayed * (1f - _damp) + _damped[c] * _damp;
            line[i] = input + _damped[c] * _feedback;
            _combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
            output += delayed;
        }

        output *= 0.25f;
        for (var a = 0; a < _allpasses.Length; a++)
        {
            var line = _allpasses[a];
            var i = _allpassIndex[a];
            var delayed = line[i];
            // Must store before the next line replaces output, which is still the allpass input
            // here.
            line[i] = output + delayed * 0.5f;
            output = delayed - output;
            _allpassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
        }

        return output;
    }
}
