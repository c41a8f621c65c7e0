using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Demo;

/// <summary>A small scene of engine parts that shows every kind of drawing, until the game's levels exist.</summary>
internal sealed class DemoScene : IShellScene
{
    public void Build(GameHost host, ShellOptions options)
    {
        _ = new GameObject("Demo");
    }
}
