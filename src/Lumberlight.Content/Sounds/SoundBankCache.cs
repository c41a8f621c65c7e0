using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Sounds;

/// <summary>
/// Keeps the synthesised sound bank in the data folder, so a start-up reads it instead of synthesising it
/// again. The file carries the key of the code that made it (a changed synthesiser or a different runtime
/// makes a new key) and a checksum of its whole content; a file that is missing, made by other code, damaged
/// or foreign is ignored and the bank is made anew and written back. Reading never throws.
/// The build writes the same file beside the executable (<see cref="ShippedFileName"/>), so that even the first
/// start in a new data folder reads the sounds: it serves when the data folder has no good cache of its own.
/// </summary>
public static class SoundBankCache
{
    public const string FileName = "sounds.cache";

    /// <summary>The bank the build puts beside the executable.</summary>
    public const string ShippedFileName = "sounds.bank";

    // "LLSB" and the layout's version: a change of layout changes this, not only the key.
    private const uint Magic = 0x4253_4C4C;
    private const int FormatVersion = 1;
    private const int KeyBytes = 32;
    private const int ChecksumBytes = 32;
    private const int MaxEvents = 256;
    private const int MaxPathBytes = 256;
    private const long MaxFileBytes = 64L << 20;

    private static readonly Lazy<byte[]> ShippedKey = new(ComputeShippedKey);

    /// <summary>
    /// The game's bank: read from <paramref name="dataDirectory"/> when its cache is good, else from the file the
    /// build put beside the executable, else built and cached there.
    /// </summary>
    public static AudioBank Load(string? dataDirectory) =>
        Load(dataDirectory, AppContext.BaseDirectory, ShippedKey.Value, SoundBankBuilder.Build);

    /// <summary>
    /// Synthesises the game's bank and writes it to <paramref name="path"/> as the build ships it; false, with
    /// <paramref name="problem"/> saying why, when it cannot be written.
    /// </summary>
    public static bool TryWriteShipped(string path, out string problem) =>
        TrySave(path, Write(SoundBankBuilder.Build(), ShippedKey.Value), out problem);

    /// <summary>The key of this build's code and runtime, under which the game reads and writes its sounds.</summary>
    internal static byte[] GameKey => ShippedKey.Value;

    /// <summary>The bank cached under <paramref name="key"/> in <paramref name="dataDirectory"/>, or <paramref name="build"/>'s, then cached.</summary>
    internal static AudioBank Load(string dataDirectory, byte[] key, Func<AudioBank> build) => Load(dataDirectory, null, key, build);

    /// <summary>
    /// The bank cached under <paramref name="key"/> in <paramref name="dataDirectory"/>; else the one shipped in
    /// <paramref name="shippedDirectory"/>; else <paramref name="build"/>'s, then cached in the data folder.
    /// </summary>
    internal static AudioBank Load(string? dataDirectory, string? shippedDirectory, byte[] key, Func<AudioBank> build)
    {
        var path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        var cacheThere = false;
        if (path is not null)
        {
            if (TryRead(path, "cached", key, out cacheThere, out _) is { } cached)
            {
                return cached;
            }
        }

        if (shippedDirectory is not null
            && TryRead(Path.Combine(shippedDirectory, ShippedFileName), "shipped", key, out _, out var shippedBytes) is { } shipped)
        {
            // A cache that was there but no good gives way to the shipped file's copy, so it is not read again.
            if (path is not null && cacheThere)
            {
                Save(path, shippedBytes);
            }

            return shipped;
        }

        var bank = build();
        if (path is not null)
        {
            Save(path, Write(bank, key));
        }

        return bank;
    }

    // The bank in the file at path, or null (with a warning when the file is there but damaged or unreadable);
    // found tells whether anything was there at all.
    private static AudioBank? TryRead(string path, string kind, byte[] key, out bool found, out byte[] bytes)
    {
        var outcome = RegularFile.TryReadAll(path, MaxFileBytes, out bytes, out var problem);
        found = outcome != RegularFile.Outcome.Missing;
        if (outcome == RegularFile.Outcome.Read)
        {
            if (Read(bytes, key, out var stale) is { } bank)
            {
                return bank;
            }

            if (!stale)
            {
                Log.Warning($"Sounds: the {kind} sounds in '{path}' are damaged; they are made anew.");
            }
        }
        else if (outcome == RegularFile.Outcome.Refused)
        {
            Log.Warning($"Sounds: the {kind} sounds in '{path}' cannot be read ({problem}); they are made anew.");
        }

        return null;
    }

    /// <summary>The cache file's bytes for <paramref name="bank"/> under <paramref name="key"/>.</summary>
    internal static byte[] Write(AudioBank bank, ReadOnlySpan<byte> key)
    {
        if (key.Length != KeyBytes)
        {
            throw new ArgumentException($"A cache key has {KeyBytes} bytes.", nameof(key));
        }

        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(key);
            w.Write(bank.Events.Count);
            foreach (var e in bank.Events)
            {
                var path = Encoding.UTF8.GetBytes(e.Path);
                w.Write(path.Length);
                w.Write(path);
                w.Write(e.IsLooping);
                w.Write(e.Sound.SampleRate);
                w.Write(e.Sound.SampleCount);
                var samples = e.Sound.Samples.ToArray();
                if (!BitConverter.IsLittleEndian)
                {
                    BinaryPrimitives.ReverseEndianness(samples, samples);
                }

                w.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
        }

        var content = body.ToArray();
        var file = new byte[content.Length + ChecksumBytes];
        content.CopyTo(file, 0);
        SHA256.HashData(content, file.AsSpan(content.Length));
        return file;
    }

    /// <summary>
    /// The bank in <paramref name="file"/>, or null when it is not a whole cache file made under
    /// <paramref name="key"/>; <paramref name="stale"/> tells a good file of other code from a damaged one.
    /// </summary>
    internal static AudioBank? Read(ReadOnlySpan<byte> file, ReadOnlySpan<byte> key, out bool stale)
    {
        stale = false;
        const int header = 4 + 4 + KeyBytes + 4;
        if (file.Length < header + ChecksumBytes)
        {
            return null;
        }

        var content = file[..^ChecksumBytes];
        Span<byte> checksum = stackalloc byte[ChecksumBytes];
        SHA256.HashData(content, checksum);
        if (!checksum.SequenceEqual(file[^ChecksumBytes..]))
        {
            return null;
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(content) != Magic)
        {
            return null;
        }

        if (BinaryPrimitives.ReadInt32LittleEndian(content[4..]) != FormatVersion || !content.Slice(8, KeyBytes).SequenceEqual(key))
        {
            stale = true;
            return null;
        }

        try
        {
            return ReadEvents(content[header..], BinaryPrimitives.ReadInt32LittleEndian(content[(8 + KeyBytes)..]));
        }
        catch (ArgumentException)
        {
            // A whole file with sums that add up but values no bank has (an empty sound, a path twice).
            return null;
        }
    }

    private static AudioBank? ReadEvents(ReadOnlySpan<byte> rest, int count)
    {
        if (count is < 1 or > MaxEvents)
        {
            return null;
        }

        var bank = new AudioBank();
        for (var i = 0; i < count; i++)
        {
            if (!TakeInt(ref rest, out var pathLength) || pathLength is < 1 or > MaxPathBytes || rest.Length < pathLength + 1 + 8)
            {
                return null;
            }

            var path = Encoding.UTF8.GetString(rest[..pathLength]);
            var looping = rest[pathLength];
            rest = rest[(pathLength + 1)..];
            TakeInt(ref rest, out var sampleRate);
            TakeInt(ref rest, out var sampleCount);
            if (looping > 1 || sampleRate is < 1 or > 192_000 || sampleCount < 1 || rest.Length < (long)sampleCount * 2)
            {
                return null;
            }

            // The sound keeps its own copy of the samples, taken straight from the file's bytes on a little-endian machine.
            ReadOnlySpan<short> samples = MemoryMarshal.Cast<byte, short>(rest[..(sampleCount * 2)]);
            if (!BitConverter.IsLittleEndian)
            {
                var swapped = samples.ToArray();
                BinaryPrimitives.ReverseEndianness(swapped, swapped);
                samples = swapped;
            }

            rest = rest[(sampleCount * 2)..];
            bank.Add(path, new SoundData(samples, sampleRate), looping == 1);
        }

        return rest.IsEmpty ? bank : null;
    }

    private static bool TakeInt(ref ReadOnlySpan<byte> rest, out int value)
    {
        if (rest.Length < 4)
        {
            value = 0;
            return false;
        }

        value = BinaryPrimitives.ReadInt32LittleEndian(rest);
        rest = rest[4..];
        return true;
    }

    private static void Save(string path, byte[] file)
    {
        if (!TrySave(path, file, out var problem))
        {
            Log.Warning($"Sounds: the sounds cannot be cached in '{path}' ({problem}); the next start makes them again.");
        }
    }

    // A new file beside the old one, then put in its place: a killed process or a second game never leaves half a file.
    private static bool TrySave(string path, byte[] file, out string problem)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(temporary, file);
            File.Move(temporary, path, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: a stray temporary file is harmless.
            }

            return false;
        }
    }

    // The code that makes the sounds (this assembly and the engine's sound types, each build's own id) and the
    // runtime that runs it: any change of either gives another key, so an old cache is never served.
    private static byte[] ComputeShippedKey()
    {
        var recipe = string.Join(
            "|",
            "sounds",
            typeof(SoundBankBuilder).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
            typeof(SoundData).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
            RuntimeInformation.FrameworkDescription,
            RuntimeInformation.ProcessArchitecture.ToString());
        return SHA256.HashData(Encoding.UTF8.GetBytes(recipe));
    }
}
