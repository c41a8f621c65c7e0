namespace Lumberlight.Content.Levels;

/// <summary>The forest floor: a flat rectangle centred on the origin.</summary>
public sealed class GroundSection
{
    /// <summary>Width (x) and depth (z) in world units.</summary>
    public float[] size { get; init; } = [80f, 80f];

    public string color { get; init; } = "#26331f";
}
