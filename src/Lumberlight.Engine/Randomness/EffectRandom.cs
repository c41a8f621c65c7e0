namespace Lumberlight.Engine;

/// <summary>
/// The current host's random source for what is only seen or heard (particles, a sound's pitch). It is
/// seeded from the run's seed but kept apart from <see cref="GameRandom"/>, so whether an effect plays, or
/// how many particles it throws, never changes a random number the game's rules draw.
/// </summary>
public static class EffectRandom
{
    private static readonly RandomSource Fallback = new(RandomSource.EffectSeed(0));

    private static RandomSource Source => GameHost.Current?.EffectsRandom ?? Fallback;

    /// <summary>From 0 to 1, both ends included.</summary>
    public static float value => Source.Value();

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);
}
