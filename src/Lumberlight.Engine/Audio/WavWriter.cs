/*
 * Builds the whole file in memory: a fixed header, then the samples as little-endian 16-bit
 * values. ToBytes fills the header at fixed offsets, and WriteFile saves its result, replacing an
 * existing file.
 */
using System.Buffers.Binary;

namespace Lumberlight.Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    public static byte[] ToBytes(SoundData sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var samples = sound.Samples;
        var bytes = new byte[HeaderSize + samples.Length * 2];
        var span = bytes.AsSpan();
        WriteTag(span[0..], "RIFF");
        // The RIFF size leaves out the tag and this field: 3 samples make 50 bytes, so 42 is
        // written.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        WriteTag(span[8..], "WAVE");
        WriteTag(span[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format 1 is uncompressed PCM; the channel count follows.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sound.SampleRate);
        // Bytes per second, at two bytes a sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sound.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        WriteTag(span[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], samples[i]);
        }

        return bytes;
    }

    public static void WriteFile(string path, SoundData sound) => File.WriteAllBytes(path, ToBytes(sound));

    private static void WriteTag(Span<byte> target, string tag)
    {
        // A tag needs at least four characters, or the index throws.
        for (var i = 0; i < 4; i++)
        {
            target[i] = (byte)tag[i];
        }
    }
}
