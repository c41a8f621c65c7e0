namespace Lumberlight.Content.Levels;

/// <summary>One key of a designer curve.</summary>
public sealed class CurveKey
{
    public float time { get; init; }

    public float value { get; init; }

    /// <summary>The slope arriving at the key.</summary>
    public float inTangent { get; init; }

    /// <summary>The slope leaving the key.</summary>
    public float outTangent { get; init; }
}
