/*
 * Splits a signal into three bands, one sample at a time. Tune sets the coefficients and has to
 * run before the first Process, which advances the two integrator states and leaves its results in
 * the public fields.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>A two-pole state-variable filter (trapezoidal form): low, band and high pass at once.</summary>
internal struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    public float Low;
    public float Band;
    public float High;

    public void Tune(float cutoff, float q, int sampleRate)
    {
        // The upper limit stays below half the sample rate, where the tangent would blow up: at
        // 44100 Hz the cutoff stops at 19845.
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, sampleRate * 0.45f) / sampleRate);
        _k = 1f / q;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(float input)
    {
        var v3 = input - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - _k * v1 - v2;
    }
}
