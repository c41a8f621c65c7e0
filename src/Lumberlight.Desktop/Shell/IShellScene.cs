using Lumberlight.Desktop.CommandLine;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>What the executable puts into the host's scene before the first frame.</summary>
internal interface IShellScene
{
    /// <summary>
    /// Whether there is anything to play (called once the window is open and before it shows); false after
    /// telling why on standard error.
    /// </summary>
    bool CanPlay() => true;

    void Build(GameHost host, ShellOptions options);
}
