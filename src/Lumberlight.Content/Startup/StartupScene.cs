using Lumberlight.Content.Levels;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Content.Startup;

/// <summary>
/// The game's start-up scene: the application's initialiser first, the object pool, then the level manager
/// with every usable level as a template, in play order.
/// </summary>
public static class StartupScene
{
    /// <summary>
    /// Builds the scene in the current host. Returns false (after logging why) when no level can be played.
    /// </summary>
    public static bool Build(LevelCatalog catalog) => Playable(catalog) && Fill(catalog, Prepare());

    /// <summary>
    /// The part of the scene that needs no level, made in the current host ahead of <see cref="Build(LevelCatalog, PreparedScene)"/>
    /// (while the levels are still being read on another thread).
    /// </summary>
    public static PreparedScene Prepare()
    {
        TextResources.RegisterAssembly(typeof(StartupScene).Assembly);
        return new PreparedScene(new GamePrefabs());
    }

    /// <summary>As <see cref="Build(LevelCatalog)"/>, with the part <see cref="Prepare"/> made in this host.</summary>
    public static bool Build(LevelCatalog catalog, PreparedScene prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        return Playable(catalog) && Fill(catalog, prepared);
    }

    private static bool Playable(LevelCatalog catalog)
    {
        foreach (var error in catalog.Errors)
        {
            Log.Error("Level left out: " + error);
        }

        if (catalog.Levels.Count == 0)
        {
            Log.Error("No level can be played: every level file is broken or missing");
            return false;
        }

        return true;
    }

    private static bool Fill(LevelCatalog catalog, PreparedScene prepared)
    {
        var prefabs = prepared.Prefabs;
        var app = new GameObject("App");
        AddInitializer(app);
        EngineObject.Instantiate(PickupPrefabs.Pool(prefabs.Materials, [.. catalog.Levels.Select(l => l.Level)])).name = "Pool";
        var levels = new GameObject("Levels");
        var manager = levels.AddComponent<Manager>();

        // Each level's template is built when it is first played: start-up builds only the one it shows.
        manager.templates = new Game.Scripts.LevelManager.Level[catalog.Levels.Count];
        manager.templateBuilder = i => LevelTemplateBuilder.Build(catalog.Levels[i].Level, prefabs);

        // The first level's template is built here, while the window is still opening, not on the first frame.
        manager.BuildStartTemplate();
        return true;
    }

    private static void AddInitializer(GameObject app) => app.AddComponent<Game.Scripts.AppInitializer>();
}
