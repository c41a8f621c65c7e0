namespace Lumberlight.Engine;

/// <summary>The current host's random source.</summary>
public static class GameRandom
{
    private static readonly RandomSource Fallback = new(0);

    private static RandomSource Source => GameHost.Current?.Random ?? Fallback;

    /// <summary>From 0 to 1, both ends included.</summary>
    public static float value => Source.Value();

    public static void InitState(int seed) => Source.Reseed(seed);

    /// <summary>An integer from <paramref name="min"/> (included) to <paramref name="max"/> (excluded).</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);
}
