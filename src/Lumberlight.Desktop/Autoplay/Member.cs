using System.Numerics;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>A burning member of the fire network as the player sees it: where it stands and how far its light reaches.</summary>
internal readonly record struct Member(Vector2 At, float LightRadius, bool IsTorch);
