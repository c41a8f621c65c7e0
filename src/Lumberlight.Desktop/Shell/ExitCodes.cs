namespace Lumberlight.Desktop.Shell;

/// <summary>How the executable ends.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The run could not go on: no display, no window, a failed check.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}
