using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Something the shell does around every frame in both loops: after the input is read and before the frame
/// runs, and after it ran. Level watching and recordings are hooks.
/// </summary>
internal interface IFrameHook
{
    /// <summary>May replace the frame's input (in the host) and its time step.</summary>
    void BeforeFrame(GameHost host, ref float deltaTime, bool focused);

    void AfterFrame(GameHost host);

    /// <summary>After the run has quit: the hook's last word and the exit code it asks for (0 when all is well).</summary>
    int Finish(GameHost host);

    /// <summary>The hook has nothing more to do and the run should end (a replay played its last frame).</summary>
    bool Done { get; }
}
