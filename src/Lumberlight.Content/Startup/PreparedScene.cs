using Lumberlight.Content.Prefabs;

namespace Lumberlight.Content.Startup;

/// <summary>What <see cref="StartupScene.Prepare"/> made in a host: the game's prefabs, which need no level.</summary>
public sealed class PreparedScene
{
    internal PreparedScene(GamePrefabs prefabs) => Prefabs = prefabs;

    internal GamePrefabs Prefabs { get; }
}
