using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>A point of a trail: where the object was, and when (scaled game time).</summary>
public readonly record struct TrailPoint(Vector3 position, float time);
