using System.Diagnostics;

namespace Lumberlight.Tests.Shared;

/// <summary>
/// Puts a folder, a named pipe, a character device or a file too large to read where the game looks for one
/// of its files, as a user's machine can have them. Compiled into each test project that reads files.
/// </summary>
public static class SpecialFile
{
    /// <summary>What can stand at a path where the game expects a plain file.</summary>
    public enum Kind
    {
        Folder,
        Oversized,
        NamedPipe,
        CharacterDevice,
    }

    /// <summary>False where the kind cannot be made (named pipes and devices are made the Linux way).</summary>
    public static bool CanMake(Kind kind) => kind is not (Kind.NamedPipe or Kind.CharacterDevice) || OperatingSystem.IsLinux();

    /// <summary>
    /// Makes <paramref name="path"/> a <paramref name="kind"/>. An oversized file is sparse, so it takes no room on
    /// the disk: <paramref name="text"/> and then zeros up to <paramref name="length"/> bytes.
    /// </summary>
    public static void Make(Kind kind, string path, long length = 3L << 30, string text = "")
    {
        switch (kind)
        {
            case Kind.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "mine");
                break;
            case Kind.Oversized:
                File.WriteAllText(path, text);
                using (var stream = File.OpenWrite(path))
                {
                    stream.SetLength(length);
                }

                break;
            case Kind.NamedPipe:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }
}
