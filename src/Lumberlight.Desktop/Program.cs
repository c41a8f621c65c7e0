namespace Lumberlight.Desktop;

public static class Program
{
    public static int Main(string[] args) => Shell.ShellRunner.Run(args);
}
