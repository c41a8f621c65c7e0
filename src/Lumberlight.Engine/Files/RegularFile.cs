using System.Globalization;
using System.Runtime.InteropServices;

namespace Lumberlight.Engine;

/// <summary>
/// Reads files that come from outside (preferences, level files) safely: only regular files, never more than a
/// given size. A named pipe, a device or a folder is refused by looking at it first, so nothing blocks on it
/// and nothing reads without end.
/// </summary>
public static partial class RegularFile
{
    /// <summary>How a read went.</summary>
    public enum Outcome
    {
        Read,
        Missing,
        Refused,
    }

    /// <summary>
    /// Reads the whole file at <paramref name="path"/>. On <see cref="Outcome.Refused"/>, <paramref name="problem"/>
    /// says why in words a player understands ("it is a folder, not a file", "it is larger than ...").
    /// </summary>
    public static Outcome TryReadAll(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (NotRegular(path) is { } kind)
            {
                problem = "it is " + kind + ", not a regular file";
                return Outcome.Refused;
            }

            if (!File.Exists(path))
            {
                if (Directory.Exists(path))
                {
                    problem = "it is a folder, not a file";
                    return Outcome.Refused;
                }

                return Outcome.Missing;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);

            // A plain file tells its length: it is read in one go into an array of that size (a large one, such as
            // the sounds, in a fraction of the time). One that is too large, or changes while it is read, is read
            // again from the start the careful way below.
            if (stream.CanSeek && stream.Length <= maxBytes)
            {
                if (TryReadWhole(stream, out var whole))
                {
                    bytes = whole;
                    return Outcome.Read;
                }

                stream.Position = 0;
            }

            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes)
                {
                    problem = "it is larger than the game reads (" + Size(maxBytes) + ")";
                    return Outcome.Refused;
                }
            }

            bytes = buffer.ToArray();
            return Outcome.Read;
        }
        catch (FileNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e is UnauthorizedAccessException && Directory.Exists(path) ? "it is a folder, not a file" : e.Message;
            return Outcome.Refused;
        }
    }

    // The whole stream into an array of its length; false when it held more or less than that.
    private static bool TryReadWhole(FileStream stream, out byte[] bytes)
    {
        bytes = new byte[stream.Length];
        return stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) == bytes.Length && stream.ReadByte() == -1;
    }

    /// <summary>
    /// What kind of thing stands at <paramref name="path"/> if it is neither missing nor a regular file or folder
    /// ("a named pipe", "a device", "a socket"); null otherwise. Opening a named pipe would wait for a writer.
    /// Only Linux can tell; elsewhere this is null.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return null;
        }

        Span<byte> status = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentDirectory, path, 0, StatxType, ref MemoryMarshal.GetReference(status));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (result != 0)
        {
            return null;
        }

        // struct statx: stx_mode is a 16-bit field at byte 28.
        var mode = BitConverter.ToUInt16(status[28..30]) & 0xF000;
        return mode switch
        {
            0x8000 or 0x4000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }

    /// <summary>
    /// Whether opening <paramref name="path"/> to write could wait for ever: a named pipe without a reader, or a
    /// socket. A device such as /dev/null is fine to write to.
    /// </summary>
    public static bool WouldBlock(string path) => NotRegular(path) is "a named pipe" or "a socket";

    private static string Size(long bytes) =>
        bytes >= 1 << 20
            ? (bytes / (double)(1 << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
            : (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB";

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, ref byte buffer);
}
