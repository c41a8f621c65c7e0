namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>A test that opens a window: skipped where DISPLAY is not set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "Needs a display (run the tests under xvfb-run).";
        }
    }
}
