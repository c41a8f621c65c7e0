namespace Lumberlight.Engine;

/// <summary>A seeded random source; the host owns one and game code reaches it through <see cref="GameRandom"/>.</summary>
public sealed class RandomSource(int seed)
{
    private System.Random _random = new(seed);

    public int Seed { get; private set; } = seed;

    /// <summary>The seed of the effects' own source for a run seeded with <paramref name="seed"/>: fixed, and apart from it.</summary>
    public static int EffectSeed(int seed) => unchecked((seed * -1640531535) ^ 0x5bd1e995);

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>An integer from <paramref name="min"/> (included) to <paramref name="max"/> (excluded); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value() => _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}
