namespace Lumberlight.Engine.Particles;

/// <summary>A blend from <paramref name="start"/> to <paramref name="end"/> over 0..1.</summary>
public readonly record struct ColorGradient(Color start, Color end)
{
    public static ColorGradient Constant(Color c) => new(c, c);

    public Color Evaluate(float t) => Color.Lerp(start, end, t);
}
