using Game.Scripts.LevelManager;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>The game started in a test's host with the shipped levels, a few frames in.</summary>
internal static class StartedGame
{
    /// <summary>Builds the start-up scene, runs <paramref name="frames"/> frames and returns the live level.</summary>
    public static Level FirstLevel(GameHost host, int frames = 2)
    {
        Assert.True(StartupScene.Build(LevelCatalog.Shipped()));
        host.RunFrames(frames);
        return EngineObject.FindFirstObjectByType<Manager>()!.CurrentLevel!;
    }
}
