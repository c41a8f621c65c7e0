namespace Lumberlight.Desktop.Platform;

/// <summary>
/// The <see cref="GlProbe"/> check, begun early on another thread: loading the OpenGL driver is one of the
/// longest steps of opening the window, and it need not wait while the levels load. The X error handlers go
/// in first, so an X error during the check cannot end the process. Disposing waits for the check, so the
/// process never ends while the driver is half loaded.
/// </summary>
internal sealed class GlCheck : IDisposable
{
    private readonly Task<string?> _probe;

    private GlCheck(Task<string?> probe) => _probe = probe;

    public static GlCheck Start()
    {
        // Until the window's loop installs its own quit here there is nothing to save.
        DisplayLoss.Install(static () => { });
        return new GlCheck(Task.Run(GlProbe.Problem));
    }

#pragma warning disable RS0030 // the window waits once for the check, before it opens
    /// <summary>Null when a window can have OpenGL 3.3; otherwise why not, in a few words.</summary>
    public string? Problem() => _probe.GetAwaiter().GetResult();

    public void Dispose()
    {
        try
        {
            _probe.Wait();
        }
        catch (AggregateException)
        {
            // The window, had it opened, reported it; an early exit has nothing to say about OpenGL.
        }
    }
#pragma warning restore RS0030
}
