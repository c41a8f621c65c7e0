/*
 * Writes a fifty-frame sample recording to bytes, damages them in chosen ways and checks what
 * Recording.FromBytes answers: a copy with a null error, or null with a message. HeaderLength
 * walks the header to find where its checksum begins, which tells the tests where the body starts.
 * HeaderLength and WithFrameCount repeat the file layout by hand, so a change to the format has to
 * be carried into both.
 */
using System.Numerics;
using Lumberlight.Desktop.Replay;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Tests.Replay;

/// <summary>The recording file: what is written is read back; another version, a changed byte or a cut file is refused.</summary>
public sealed class RecordingFormatTests
{
    [Fact]
    public void A_recording_reads_back_as_it_was_written()
    {
        var original = Sample();
        var copy = Recording.FromBytes(original.ToBytes(), out var error);

        Assert.Null(error);
        Assert.NotNull(copy);
        Assert.Equal(original.Seed, copy.Seed);
        Assert.Equal(original.LevelFile, copy.LevelFile);
        Assert.Equal(original.LevelHash, copy.LevelHash);
        Assert.Equal(original.Preferences, copy.Preferences);
        Assert.Equal(original.Outcome, copy.Outcome);
        Assert.Equal(original.OutcomeFrame, copy.OutcomeFrame);
        Assert.Equal(original.Frames.Count, copy.Frames.Count);
        for (var i = 0; i < original.Frames.Count; i++)
        {
            var (a, b) = (original.Frames[i], copy.Frames[i]);
            // Touches and axes are left to the two asserts below, because Assert.Equal compares
            // sequences element by element, while an array inside a tuple would be compared by
            // reference.
            Assert.Equal((a.DeltaTime, a.Focused, a.ScreenWidth, a.Keys, a.Pointer, a.MouseButtons, a.PadButtons, a.State), (b.DeltaTime, b.Focused, b.ScreenWidth, b.Keys, b.Pointer, b.MouseButtons, b.PadButtons, b.State));
            Assert.Equal(a.Touches, b.Touches);
            Assert.Equal(a.Axes, b.Axes);
        }
    }

    [Fact]
    public void Any_changed_byte_in_the_header_is_refused()
    {
        var bytes = Sample().ToBytes();
        var headerLength = HeaderLength(bytes);
        // The four extra bytes are the header's checksum, so damage to the checksum itself must be
        // refused too.
        for (var i = 0; i < headerLength + 4; i++)
        {
            var changed = (byte[])bytes.Clone();
            // Flipping one bit makes the byte differ whatever it held: 0x01 becomes 0x21.
            changed[i] ^= 0x20;
            Assert.Null(Recording.FromBytes(changed, out var error));
            Assert.False(string.IsNullOrEmpty(error), $"byte {i}");
        }
    }

    /// <summary>
    /// Byte 0 belongs to the magic and byte 4 is the low byte of the version, so 0x7F there reads
    /// as 127. Byte 12 lies beyond both, among the header's fields.
    /// </summary>
    [Theory]
    [InlineData(4, 0x7F, "format version 127; this build plays version 1 only")]
    [InlineData(0, (byte)'X', "it is not a Lumberlight recording")]
    [InlineData(12, 0x55, "its header is damaged")]
    public void Refusals_say_what_is_wrong(int at, byte value, string message)
    {
        var bytes = Sample().ToBytes();
        bytes[at] = value;
        Recording.FromBytes(bytes, out var error);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_cut_anywhere_is_refused_whole()
    {
        var bytes = Sample().ToBytes();
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.Null(Recording.FromBytes(bytes[..length], out var error));
            // The wording depends on where the cut falls, so either message will do here; the cut
            // at half length below must be reported as cut short.
            Assert.True(error!.Contains("cut short", StringComparison.Ordinal) || error.Contains("damaged", StringComparison.Ordinal), $"cut at {length}: {error}");
        }

        Assert.Contains("cut short", MessageFor(bytes[..(bytes.Length / 2)]), StringComparison.Ordinal);
    }

    [Fact]
    public void A_changed_byte_among_the_frames_is_refused()
    {
        var bytes = Sample().ToBytes();
        // The body starts 4 bytes after the header, so this is its byte 16, past the four-byte
        // frame count and inside the frame data.
        bytes[HeaderLength(bytes) + 20] ^= 1;
        Assert.Contains("frames are damaged", MessageFor(bytes), StringComparison.Ordinal);
    }

    /// <summary>
    /// The sample holds 50 frames: 51 and 49 miss by one, while the two huge counts would show up
    /// as memory reserved on the count's word alone.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(50_000_000)]
    [InlineData(51)]
    [InlineData(49)]
    public void A_frame_count_that_does_not_match_the_frames_is_refused_without_trusting_it(int frameCount)
    {
        // The checksum is made to match, as a faulty tool that writes a wrong count would make it.
        var bytes = WithFrameCount(Sample().ToBytes(), frameCount);
        // Taken after the damaged bytes are built, so that their own allocations are not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var copy = Recording.FromBytes(bytes, out var error);

        Assert.Null(copy);
        Assert.Contains("damaged", error, StringComparison.Ordinal);
        Assert.Contains("frames", error, StringComparison.Ordinal);
        // The limit is 4 MiB, or 4,194,304 bytes, counted on this thread even if already
        // collected.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4L << 20);
    }

    /// <summary>
    /// Overwrites the count at the start of a copy's body and recomputes the body's checksum, which
    /// is the first four of the last eight bytes. The count is then the only thing wrong.
    /// </summary>
    private static byte[] WithFrameCount(byte[] bytes, int frameCount)
    {
        var bodyStart = HeaderLength(bytes) + 4;
        var bodyEnd = bytes.Length - 8;
        var changed = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(changed.AsSpan(bodyStart), frameCount);
        BitConverter.TryWriteBytes(changed.AsSpan(bodyEnd), Crc32.Of(changed.AsSpan(bodyStart, bodyEnd - bodyStart)));
        return changed;
    }

    private static string MessageFor(byte[] bytes)
    {
        Recording.FromBytes(bytes, out var error);
        return error ?? "";
    }

    // Magic, version, then the header's fields up to its checksum.
    private static int HeaderLength(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        r.ReadBytes(6);
        r.ReadString();
        r.ReadInt32();
        r.ReadInt32();
        r.ReadString();
        // The hash has its length in front, so the sample's 32 bytes move the reader on by 33.
        r.ReadBytes(r.ReadByte());
        var count = r.ReadUInt16();
        for (var i = 0; i < count; i++)
        {
            r.ReadString();
            // A tag byte tells how a preference's value is stored: 1 for a float, 2 for an
            // integer, anything else for text. The sample has one of each.
            switch (r.ReadByte())
            {
                case 1: r.ReadSingle(); break;
                case 2: r.ReadInt32(); break;
                default: r.ReadString(); break;
            }
        }

        return (int)r.BaseStream.Position;
    }

    /// <summary>
    /// Builds the same content on each call, with fields that vary between frames so that a lost or
    /// swapped one shows. Frame index 20, for example, is the one without focus, and has a touch at
    /// (20, 40), key bit 22 set and no mouse button.
    /// </summary>
    private static Recording Sample()
    {
        var frames = new List<FrameRecord>();
        for (var i = 0; i < 50; i++)
        {
            Touch[] touches = i % 10 == 0 ? [new Touch(3, new Vector2(i, 2 * i))] : [];
            frames.Add(new FrameRecord(1f / 60f, i != 20, 1280, 720, i % 2 == 0 ? 1ul << 22 : 0ul, new Vector2(i, 300), (byte)(i % 3 == 0 ? 1 : 0), touches, [0.5f, -0.25f, 0f, 0f], (ushort)(i % 5), new PlayState(true, new Vector3(i * 0.1f, 0f, -3f), 100f - i, i / 10, 2)));
        }

        return new Recording
        {
            Build = "test",
            Seed = 1234,
            LevelIndex = 0,
            LevelFile = "first-light.json",
            LevelHash = new byte[32],
            Preferences = [("music_volume", 1f), ("Current Level Index", 0), ("note", "x")],
            Frames = frames,
            Outcome = RecordingOutcome.Loss,
            OutcomeFrame = 42,
        };
    }
}
