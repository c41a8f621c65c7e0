namespace Lumberlight.Engine;

/// <summary>Two whole numbers, such as a grid's size along x and along y.</summary>
public record struct Vector2Int(int x, int y);
