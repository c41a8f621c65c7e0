using Lumberlight.Content.Sounds;

namespace Lumberlight.Desktop.Tools;

/// <summary>
/// Writes the synthesised sounds to a file, as the build does beside the executable: no window, no sound device,
/// no data folder.
/// </summary>
internal static class SoundBankWrite
{
    public static int Run(string path)
    {
        if (SoundBankCache.TryWriteShipped(path, out var problem))
        {
            Console.Out.WriteLine($"{path}: the game's sounds");
            return Shell.ExitCodes.Success;
        }

        Console.Error.WriteLine($"Lumberlight: the sounds cannot be written to '{path}': {problem}");
        return Shell.ExitCodes.Failure;
    }
}
