using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>The game itself: the start-up scene with the usable levels of the catalogue.</summary>
internal sealed class GameScene : IShellScene
{
    private readonly Task<LevelCatalog> _catalog;
    private PreparedScene? _prepared;

    public GameScene(LevelCatalog catalog) => _catalog = Task.FromResult(catalog);

    /// <summary>A scene whose levels are still loading on another thread (while the window opens).</summary>
    public GameScene(Task<LevelCatalog> loading) => _catalog = loading;

    public bool CanPlay() => LevelCheck.Playable(Catalog);

    // The prefabs need no level: they are made while the levels are still being read.
    public void Prepare(GameHost host) => _prepared = StartupScene.Prepare();

    public void Build(GameHost host, ShellOptions options)
    {
        var built = _prepared is null ? StartupScene.Build(Catalog) : StartupScene.Build(Catalog, _prepared);
        if (built && options.Show is { } show)
        {
            DeveloperShow.Add(show);
        }
    }

#pragma warning disable RS0030 // the window waits once for the levels, before it shows
    private LevelCatalog Catalog => _catalog.GetAwaiter().GetResult();
#pragma warning restore RS0030
}
