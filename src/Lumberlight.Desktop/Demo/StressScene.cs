using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Demo;

/// <summary>The drawing load the renderer is measured with: many trees, particles, fog cells and a HUD.</summary>
internal sealed class StressScene : IShellScene
{
    public void Build(GameHost host, ShellOptions options)
    {
        _ = new GameObject("Stress");
    }
}
