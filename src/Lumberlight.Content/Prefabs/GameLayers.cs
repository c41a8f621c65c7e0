namespace Lumberlight.Content.Prefabs;

/// <summary>Layers of the game's own beyond the engine's named ones.</summary>
internal static class GameLayers
{
    /// <summary>The fog cells, seen only by the fog camera.</summary>
    public const int Fog = 13;
}
