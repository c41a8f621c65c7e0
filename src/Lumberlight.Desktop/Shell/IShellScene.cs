using Lumberlight.Desktop.CommandLine;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>What the executable puts into the host's scene before the first frame.</summary>
internal interface IShellScene
{
    void Build(GameHost host, ShellOptions options);
}
