using Lumberlight.Engine;

namespace Lumberlight.Content.Levels;

/// <summary>
/// A designer curve in a level file: keys in order of time, each with its value and the slopes on either
/// side (0 when left out). Before the first key and after the last the curve holds the end values.
/// </summary>
public sealed class CurveSection
{
    public required CurveKey[] keys { get; init; }

    /// <summary>A curve through the given (time, value) points with straight segments between them.</summary>
    public static CurveSection Polyline(params (float Time, float Value)[] points) =>
        new() { keys = [.. AnimationCurve.Polyline(points).keys.Select(k => new CurveKey { time = k.time, value = k.value, inTangent = k.inTangent, outTangent = k.outTangent })] };

    public AnimationCurve ToCurve() => new([.. keys.Select(k => new Keyframe(k.time, k.value, k.inTangent, k.outTangent))]);
}
