using System.Numerics;

namespace Lumberlight.Engine;

/// <summary>One finger on the screen, in window pixels from the top-left corner.</summary>
public readonly record struct Touch(int Id, Vector2 Position);
