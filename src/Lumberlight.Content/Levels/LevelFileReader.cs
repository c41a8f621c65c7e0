/*
 * Turns level text into a checked LevelFile or a list of errors. ReadFile gets the text from
 * LevelFileText and hands it to Read, which deserializes it and runs LevelValidator and
 * LevelBounds over the result. A JsonException goes to FromJsonException, which picks a designer's
 * message by matching the exception's English wording, so the patterns at the end depend on
 * System.Text.Json's texts. TypeAt and Describe name the expected type by following the JSON path
 * through LevelFile's properties.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lumberlight.Content.Levels;

/// <summary>
/// Reads a level file and checks it. A file that cannot be read, or that breaks a rule, gives errors that
/// name the file, the place in it and what is wrong; it never throws.
/// </summary>
public static partial class LevelFileReader
{
    /// <summary>
    /// LevelCatalog reads its list with these options too. No naming policy is set, so a field must
    /// be spelt exactly like its C# property, and Disallow turns a misspelt one into an error
    /// instead of a silent default.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>Parses and validates; on success <paramref name="level"/> is set and the list is empty.</summary>
    public static IReadOnlyList<LevelError> Read(string fileName, string json, out LevelFile? level)
    {
        level = null;
        // Length counts UTF-16 units, and UTF-8 text never decodes to more units than it had
        // bytes, so text that passed LevelFileText's limit passes here. The shift turns 4,194,304
        // into the 4 shown in the message.
        if (json.Length > LevelLimits.MaxFileBytes)
        {
            return [new LevelError(fileName, "$", null, $"the file is larger than a level may be (at most {LevelLimits.MaxFileBytes >> 20} MB)")];
        }

        LevelFile? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            return [FromJsonException(fileName, json, e)];
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return [new LevelError(fileName, "$", null, "cannot be read: " + e.Message)];
        }

        // A file holding just the JSON word null deserializes to null without an exception.
        if (parsed is null)
        {
            return [new LevelError(fileName, "$", 1, "the file holds no level (expected an object)")];
        }

        // Both checks run even when the first finds errors, so the designer sees everything at
        // once, and LevelBounds must cope with values the validator refused.
        var errors = LevelValidator.Validate(fileName, parsed);
        errors.AddRange(LevelBounds.Check(fileName, parsed));
        if (errors.Count == 0)
        {
            level = parsed;
        }

        return errors;
    }

    /// <summary>Reads a level file from disk (a designer's own file).</summary>
    public static IReadOnlyList<LevelError> ReadFile(string path, out LevelFile? level)
    {
        level = null;
        var name = Path.GetFileName(path);
        var (json, problem) = LevelFileText.Read(path);
        // A path ending in a separator has an empty file name; the whole path then stands in for
        // it.
        if (json is null)
        {
            return [new LevelError(string.IsNullOrEmpty(name) ? path : name, "$", null, "cannot be read: " + problem)];
        }

        return Read(name, json, out level);
    }

    private static LevelError FromJsonException(string file, string json, JsonException e)
    {
        var path = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
        // JsonException counts lines from 0, LevelError from 1.
        int? line = e.LineNumber is { } l ? (int)l + 1 : null;
        var text = e.Message;
        string message;
        if (UnknownMember().Match(text) is { Success: true } unknown)
        {
            message = "unknown field '" + unknown.Groups[1].Value + "'";
            // An unknown field foo with the bare path "$" is reported at "$.foo"; a longer path is
            // kept.
            path = path == "$" ? "$." + unknown.Groups[1].Value : path;
        }
        else if (MissingRequired().Match(text) is { Success: true } missing)
        {
            // If the text ends right after the names, the capture includes the closing full stop,
            // hence the trim.
            message = "missing required field " + missing.Groups[1].Value.TrimEnd('.');
        }
        else if (ConvertTo().IsMatch(text))
        {
            var expected = TypeAt(path);
            // NumberProblem may have a more exact message for a whole number; when it returns
            // null, the general one is used.
            message = (expected == typeof(int) ? NumberProblem.ForWholeNumber(json, path) : null)
                ?? "wrong type: expected " + Describe(expected);
        }
        else if (text.Contains("null", StringComparison.OrdinalIgnoreCase))
        {
            // This broad test must follow the conversion test, because a type name such as
            // System.Nullable also contains "null".
            message = "must not be null";
        }
        else
        {
            // The exception's own path and line suffix is cut off, since LevelError carries both.
            var cut = text.IndexOf(" Path:", StringComparison.Ordinal);
            message = "not valid JSON: " + (cut > 0 ? text[..cut] : text);
        }

        return new LevelError(file, path, line, message);
    }

    private static string Describe(Type? type) => type switch
    {
        null => "something else",
        _ when type == typeof(float) || type == typeof(float?) || type == typeof(double) => "a number",
        _ when type == typeof(int) => "a whole number",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(string) => "a text in quotes",
        { IsArray: true } => "a list in [ ]",
        _ => "an object in { }",
    };

    /// <summary>The type the level file expects at a place such as "$.bonfires[0].lit".</summary>
    private static Type? TypeAt(string path)
    {
        // For "$.bonfires[0].lit" the type goes from LevelFile to BonfireEntry[], to BonfireEntry,
        // to bool. A name that is no property gives null, which Describe words as "something
        // else".
        Type? type = typeof(LevelFile);
        foreach (Match part in PathPart().Matches(path))
        {
            if (type is null)
            {
                return null;
            }

            type = part.Groups[1].Success
                ? type.GetProperty(part.Groups[1].Value)?.PropertyType
                : type.GetElementType();
        }

        return type;
    }

    [GeneratedRegex("\\.(\\w+)|\\[\\d+\\]")]
    private static partial Regex PathPart();

    [GeneratedRegex("The JSON property '([^']*)' could not be mapped")]
    private static partial Regex UnknownMember();

    [GeneratedRegex("missing required properties including: (.*?)(\\. Path|$)")]
    private static partial Regex MissingRequired();

    [GeneratedRegex("could not be converted to")]
    private static partial Regex ConvertTo();
}
