namespace Lumberlight.Desktop.Shell;

/// <summary>The frame loop without a window: fixed 1/60 s steps, as fast as the machine allows.</summary>
internal static class HeadlessLoop
{
    public const float Step = 1f / 60f;

    public static void Run(ShellSession session)
    {
        var host = session.Host;
        var clock = session.Clock;
        session.EnterLoop();
        while (!session.ShouldStop)
        {
            var start = clock.Now;
            host.RunFrame(session.BeforeFrame(Step, focused: true));
            session.AfterFrame();
            session.Frame++;
            session.FrameTimes?.Add(session.Frame, (clock.Now - start) * 1000.0, 0.0);
        }

        session.Quit(windowClosed: false);
    }
}
