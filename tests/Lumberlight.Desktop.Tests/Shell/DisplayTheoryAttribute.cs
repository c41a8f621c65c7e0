namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>A table of cases that open a window: skipped where DISPLAY is not set.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "Needs a display (run the tests under xvfb-run).";
        }
    }
}
