/*
 * Packs a whole run into one byte array and reads it back, refusing anything that does not check
 * out. ToBytes builds the header and the body in separate memory streams, so that each can get its
 * own checksum, and then joins them. FromBytes wraps Parse and turns its exceptions into messages,
 * while Parse reports the problems it recognises itself. Parse reads the fields in exactly the
 * order ToBytes writes them, so the two must change together.
 */
using System.IO.Compression;
using System.Text;

namespace Lumberlight.Desktop.Replay;

/// <summary>
/// A recorded run. The file: "LLRC", the format version, then a header (the build, the seed, the level with
/// a hash of its file, the preferences the run started from) closed by its CRC-32; then the frame count, the
/// outcome, the compressed frames and a CRC-32 over all of that, and "END." last. A file of another version,
/// a changed byte or a cut file is refused as a whole with a message that says which.
/// </summary>
internal sealed class Recording
{
    /// <summary>
    /// Raise this whenever the layout changes, including that of FrameRecord or PlayState: Parse
    /// accepts only an equal number, and the frames carry no version of their own.
    /// </summary>
    public const ushort FormatVersion = 1;
    private static readonly byte[] Magic = "LLRC"u8.ToArray();
    private static readonly byte[] EndMark = "END."u8.ToArray();

    public required string Build { get; init; }

    public required int Seed { get; init; }

    public required int LevelIndex { get; init; }

    public required string LevelFile { get; init; }

    public required byte[] LevelHash { get; init; }

    public required IReadOnlyList<(string Key, object Value)> Preferences { get; init; }

    public required IReadOnlyList<FrameRecord> Frames { get; init; }

    public required RecordingOutcome Outcome { get; init; }

    /// <summary>The frame (1-based) in which the outcome came; the frame count for <see cref="RecordingOutcome.Frames"/>.</summary>
    public required int OutcomeFrame { get; init; }

    public byte[] ToBytes()
    {
        var header = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable, because its
        // length is still needed below.
        using (var w = new BinaryWriter(header, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(Build);
            w.Write(Seed);
            w.Write(LevelIndex);
            w.Write(LevelFile);
            // The length goes into one byte, so a hash can have at most 255 bytes.
            w.Write((byte)LevelHash.Length);
            w.Write(LevelHash);
            w.Write((ushort)Preferences.Count);
            foreach (var (key, value) in Preferences)
            {
                w.Write(key);
                // The byte before each value names its type, 1 for float, 2 for int and 3 for
                // string, and Parse switches on the same numbers. Anything that is neither float
                // nor int must be a string, or the cast throws.
                switch (value)
                {
                    case float f: w.Write((byte)1); w.Write(f); break;
                    case int i: w.Write((byte)2); w.Write(i); break;
                    default: w.Write((byte)3); w.Write((string)value); break;
                }
            }
        }

        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Frames.Count);
            w.Write((byte)Outcome);
            w.Write(OutcomeFrame);
            var frames = new MemoryStream();
            using (var z = new ZLibStream(frames, CompressionLevel.Optimal, leaveOpen: true))
            using (var fw = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
            {
                foreach (var frame in Frames)
                {
                    frame.Write(fw);
                }
            }

            // The length may be taken only after the ZLibStream is disposed, since that writes out
            // the last compressed data. It lets Parse find the checksum without unpacking
            // anything.
            w.Write((int)frames.Length);
            w.Write(frames.GetBuffer(), 0, (int)frames.Length);
        }

        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            // GetBuffer returns the whole backing array, which may be longer than what was
            // written, so each use is cut to the stream's length.
            w.Write(header.GetBuffer(), 0, (int)header.Length);
            w.Write(Crc32.Of(header.GetBuffer().AsSpan(0, (int)header.Length)));
            w.Write(body.GetBuffer(), 0, (int)body.Length);
            w.Write(Crc32.Of(body.GetBuffer().AsSpan(0, (int)body.Length)));
            w.Write(EndMark);
        }

        return file.ToArray();
    }

    /// <summary>Reads a recording; on any problem returns null with <paramref name="error"/> saying what is wrong.</summary>
    public static Recording? FromBytes(byte[] data, out string? error)
    {
        error = null;
        try
        {
            // A null result can also come from here without an exception, with the error already
            // set by Parse.
            return Parse(data, out error);
        }
        catch (EndOfStreamException)
        {
            // EndOfStreamException is itself an IOException, so it has to be caught before the
            // wider handler below to keep its own message.
            error = "the file is cut short (it ends in the middle of the recording)";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException or ArgumentException or OverflowException)
        {
            error = "the recording is damaged (" + e.Message + ")";
        }

        return null;
    }

    private static Recording? Parse(byte[] data, out string? error)
    {
        error = null;
        using var r = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
        // Six bytes are needed for the mark and the version. Checking the length first matters
        // because ReadBytes returns fewer bytes at the end of the data instead of throwing.
        if (data.Length < Magic.Length + 2 || !r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
        {
            error = data.Length < Magic.Length + 2 ? "the file is cut short (it ends in the middle of the recording)" : "it is not a Lumberlight recording";
            return null;
        }

        var version = r.ReadUInt16();
        // Checked before anything else is read, as another version may lay out the rest
        // differently and would otherwise be reported as damage.
        if (version != FormatVersion)
        {
            error = $"it is a recording of format version {version}; this build plays version {FormatVersion} only";
            return null;
        }

        // The header's length is known only once it has been parsed, so its fields are read before
        // the checksum is compared. Damaged lengths may therefore throw first, which FromBytes
        // turns into a message.
        var build = r.ReadString();
        var seed = r.ReadInt32();
        var levelIndex = r.ReadInt32();
        var levelFile = r.ReadString();
        // A short read does not throw here, but it leaves the stream at its end, so the next read
        // does.
        var hash = r.ReadBytes(r.ReadByte());
        var preferences = new List<(string, object)>();
        var count = r.ReadUInt16();
        for (var i = 0; i < count; i++)
        {
            var key = r.ReadString();
            object value = r.ReadByte() switch
            {
                1 => r.ReadSingle(),
                2 => r.ReadInt32(),
                3 => r.ReadString(),
                _ => throw new InvalidDataException("a preference of an unknown type"),
            };
            preferences.Add((key, value));
        }

        // The checksum covers everything from the first byte, including the mark and the version,
        // up to this position.
        var headerEnd = (int)r.BaseStream.Position;
        if (r.ReadUInt32() != Crc32.Of(data.AsSpan(0, headerEnd)))
        {
            error = "its header is damaged (its checksum does not match)";
            return null;
        }

        var bodyStart = (int)r.BaseStream.Position;
        var frameCount = r.ReadInt32();
        var outcome = r.ReadByte();
        var outcomeFrame = r.ReadInt32();
        var length = r.ReadInt32();
        // The 13 bytes are the frame count (4), the outcome (1), the outcome frame (4) and the
        // packed length (4); then come the packed frames, the checksum (4) and the end mark (4).
        // With bodyStart 100 and length 50 the file needs 171 bytes. The sum is done in long so
        // that a huge length cannot overflow and slip through.
        if (length < 0 || frameCount < 0 || bodyStart + 13 + (long)length + 4 + EndMark.Length > data.Length)
        {
            error = "the file is cut short (it ends in the middle of the recording)";
            return null;
        }

        var packed = r.ReadBytes(length);
        var bodyEnd = (int)r.BaseStream.Position;
        // The body's checksum runs from the frame count to the last packed byte. It is compared
        // before unpacking, so altered data is reported here rather than as a decompression error.
        if (r.ReadUInt32() != Crc32.Of(data.AsSpan(bodyStart, bodyEnd - bodyStart)) || !r.ReadBytes(EndMark.Length).AsSpan().SequenceEqual(EndMark))
        {
            error = "its frames are damaged (their checksum does not match)";
            return null;
        }

        // Casting a byte to the enum would accept any number, so values above Loss are refused
        // first.
        if (outcome > (byte)RecordingOutcome.Loss)
        {
            error = "it names an outcome this build does not know";
            return null;
        }

        // The count is checked against the frames themselves, never trusted for an allocation: the list grows as
        // frames are read, and frames that end before the count or go on past it refuse the file.
        var frames = new List<FrameRecord>(Math.Min(frameCount, 1 << 12));
        using (var z = new ZLibStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress))
        using (var fr = new BinaryReader(z, Encoding.UTF8))
        {
            // Caught here rather than in FromBytes, so that the message can name the expected
            // count.
            try
            {
                for (var i = 0; i < frameCount; i++)
                {
                    frames.Add(FrameRecord.Read(fr));
                }
            }
            catch (EndOfStreamException)
            {
                error = $"the recording is damaged (its frames end before the {frameCount} it counts)";
                return null;
            }

            // ReadByte gives -1 at the end of the unpacked data; any other result means bytes are
            // left after the last counted frame.
            if (z.ReadByte() >= 0)
            {
                error = $"the recording is damaged (its frames go on past the {frameCount} it counts)";
                return null;
            }
        }

        return new Recording
        {
            Build = build,
            Seed = seed,
            LevelIndex = levelIndex,
            LevelFile = levelFile,
            LevelHash = hash,
            Preferences = preferences,
            Frames = frames,
            Outcome = (RecordingOutcome)outcome,
            OutcomeFrame = outcomeFrame,
        };
    }
}
