namespace Lumberlight.Engine;

/// <summary>One point of a designer curve: a time, a value and the slopes on either side.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
