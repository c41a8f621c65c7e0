using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>The game itself: the start-up scene with the usable levels of the catalogue.</summary>
internal sealed class GameScene(LevelCatalog catalog) : IShellScene
{
    public void Build(GameHost host, ShellOptions options)
    {
        if (StartupScene.Build(catalog) && options.Show is { } show)
        {
            DeveloperShow.Add(show);
        }
    }
}
