namespace Lumberlight.Engine.Particles;

/// <summary><paramref name="count"/> particles at <paramref name="time"/> seconds into each cycle, repeated <paramref name="cycles"/> times every <paramref name="repeatInterval"/> seconds.</summary>
public readonly record struct ParticleBurst(float time, int count, int cycles = 1, float repeatInterval = 0f);
