using System.Text;
using Lumberlight.Engine;

namespace Lumberlight.Content.Levels;

/// <summary>
/// The text of a designer's level file: a regular file no larger than <see cref="LevelLimits.MaxFileBytes"/>,
/// in UTF-8. Anything else is refused with what is wrong, before a byte of it is parsed.
/// </summary>
internal static class LevelFileText
{
    public static (string? Text, string? Problem) Read(string path)
    {
        switch (RegularFile.TryReadAll(path, LevelLimits.MaxFileBytes, out var bytes, out var problem))
        {
            case RegularFile.Outcome.Missing:
                return (null, "there is no such file");
            case RegularFile.Outcome.Refused:
                return (null, problem);
        }

        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }

        if (FirstInvalidByte(text) is { } at)
        {
            var line = text[..at].Count((byte)'\n') + 1;
            return (null, $"it is not UTF-8 text (line {line} holds a byte that is not part of a UTF-8 character); save it as UTF-8");
        }

        return (Encoding.UTF8.GetString(text), null);
    }

    private static int? FirstInvalidByte(ReadOnlySpan<byte> text)
    {
        var at = 0;
        while (at < text.Length)
        {
            if (Rune.DecodeFromUtf8(text[at..], out _, out var used) != System.Buffers.OperationStatus.Done)
            {
                return at;
            }

            at += used;
        }

        return null;
    }
}
