namespace Lumberlight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Lumberlight: the window comes with the desktop shell.");
        return 0;
    }
}
