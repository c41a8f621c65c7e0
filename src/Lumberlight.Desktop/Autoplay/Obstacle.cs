using System.Numerics;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>Ground the player cannot walk or chop through (a rock, a log, a bonfire), as a rectangle on x and z.</summary>
internal readonly record struct Obstacle(Vector2 Min, Vector2 Max)
{
    public Vector2 Centre => (Min + Max) * 0.5f;

    /// <summary>Whether a point lies inside the rectangle grown by <paramref name="margin"/> on every side.</summary>
    public bool Blocks(Vector2 point, float margin) =>
        point.X > Min.X - margin && point.X < Max.X + margin && point.Y > Min.Y - margin && point.Y < Max.Y + margin;
}
