/*
 * Converts the preference dictionary to JSON bytes and back without touching the disk;
 * PreferenceStore does the file work. Write emits the entries with their types, while TryRead
 * checks the encoding, parses, and passes each property to TryReadEntry, which leaves the special
 * float names to TryParseSpecial. Reading is all or nothing: one bad entry rejects the whole
 * content, and the caller gets null with a reason instead of a partial dictionary. The class holds
 * no state, so the two directions agree only through the type names and special float texts, which
 * must change together.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Lumberlight.Engine;

/// <summary>
/// Reads and writes the preference file: one JSON object, each key mapping to {"type": "float"|"int"|"string",
/// "value": ...}. Floats are written in their shortest exact form; NaN and the infinities as the strings
/// "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFile
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static byte[] Write(Dictionary<string, PreferenceEntry> entries)
    {
        var keys = new List<string>(entries.Keys);
        // Ordinal order makes the bytes depend on the contents alone, not on insertion order or
        // culture.
        keys.Sort(StringComparer.Ordinal);

        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream before the
        // newline is added and the array taken.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                var entry = entries[key];
                writer.WriteStartObject(key);
                switch (entry.Type)
                {
                    case PreferenceType.Float:
                        writer.WriteString("type", "float");
                        // WriteNumber throws on NaN and the infinities, which JSON numbers cannot
                        // express, so those go out as strings.
                        if (float.IsFinite(entry.Float))
                        {
                            writer.WriteNumber("value", entry.Float);
                        }
                        else
                        {
                            // The invariant culture yields exactly the texts TryParseSpecial
                            // matches; another culture could give a symbol such as ∞.
                            writer.WriteString("value", entry.Float.ToString(CultureInfo.InvariantCulture));
                        }

                        break;
                    case PreferenceType.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", entry.Int);
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", entry.String);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Parses the file's bytes; on failure returns null and says what is wrong.</summary>
    public static Dictionary<string, PreferenceEntry>? TryRead(byte[] bytes, out string problem)
    {
        problem = "";
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom))
        {
            // Left by text editors that mark UTF-8 files.
            text = text[Utf8Bom.Length..];
        }

        // The parser checks the structure, not the text of names and strings; reading those would throw later.
        if (!Utf8.IsValid(text.Span))
        {
            problem = "it is not UTF-8 text";
            return null;
        }

        try
        {
            // Names and strings are copied out of the document as .NET strings, so the returned
            // entries stay usable after it is disposed.
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return null;
            }

            var entries = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!TryReadEntry(property.Value, out var entry))
                {
                    problem = "the entry \"" + property.Name + "\" is not a typed value";
                    return null;
                }

                // A name repeated in the file keeps its last value, since the indexer overwrites.
                entries[property.Name] = entry;
            }

            return entries;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
        catch (DecoderFallbackException e)
        {
            problem = e.Message;
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A text that JSON can hold but .NET cannot, such as a lone surrogate escape ("\ud800").
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Both properties must be present and the value's JSON kind must fit the named type; further
    /// properties are ignored.
    /// </summary>
    private static bool TryReadEntry(JsonElement element, out PreferenceEntry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var type)
            || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("value", out var value))
        {
            return false;
        }

        switch (type.GetString())
        {
            // A number too large for a float, such as 1e39, can come back as infinity, so the
            // finite check rejects it; infinity is accepted only in its string form.
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                entry = PreferenceEntry.Of(f);
                return true;
            case "float" when value.ValueKind == JsonValueKind.String && TryParseSpecial(value.GetString(), out var special):
                entry = PreferenceEntry.Of(special);
                return true;
            // TryGetInt32 fails for 1.5 or 3000000000, so such a value is refused instead of
            // rounded or wrapped.
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                entry = PreferenceEntry.Of(i);
                return true;
            case "string" when value.ValueKind == JsonValueKind.String:
                entry = PreferenceEntry.Of(value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Matching is case-sensitive, and the result alone tells success: "nan" gives false with 0 as
    /// filler.
    /// </summary>
    private static bool TryParseSpecial(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
