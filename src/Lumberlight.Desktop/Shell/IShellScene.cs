using Lumberlight.Desktop.CommandLine;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>What the executable puts into the host's scene before the first frame.</summary>
internal interface IShellScene
{
    /// <summary>
    /// Whether there is anything to play (called after <see cref="Prepare"/> and before <see cref="Build"/>, with a
    /// window before it shows); false after telling why on standard error.
    /// </summary>
    bool CanPlay() => true;

    /// <summary>
    /// Makes what needs no level (called first, while the levels may still be loading and the window opening);
    /// <see cref="Build"/> finishes the scene.
    /// </summary>
    void Prepare(GameHost host)
    {
    }

    void Build(GameHost host, ShellOptions options);
}
