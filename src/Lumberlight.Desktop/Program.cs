namespace Lumberlight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before the game starts threads of its own.
        Platform.ComposeTable.LeaveOut();

        // Before anything reads the current culture.
        if (Platform.StartupCulture.Settle() is { } warning)
        {
            Engine.Log.Warning(warning);
        }

        return Shell.ShellRunner.Run(args);
    }
}
