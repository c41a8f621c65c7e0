using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lumberlight.Content.Levels;

/// <summary>
/// Says what is wrong with a number the reader could not take as a whole number, by looking it up in the file:
/// too large, too small or not whole, rather than a wrong type.
/// </summary>
internal static partial class NumberProblem
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>The message for a whole-number field at <paramref name="path"/> that holds a number; null otherwise.</summary>
    public static string? ForWholeNumber(string json, string path)
    {
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            if (Find(document.RootElement, path) is not { ValueKind: JsonValueKind.Number } number)
            {
                return null;
            }

            var text = number.GetRawText();
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || double.IsNaN(value))
            {
                return null;
            }

            if (value != Math.Floor(value))
            {
                return text + " is not a whole number";
            }

            return value > int.MaxValue ? text + " is too large: at most " + int.MaxValue.ToString(CultureInfo.InvariantCulture)
                : value < int.MinValue ? text + " is too small: at least " + int.MinValue.ToString(CultureInfo.InvariantCulture)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonElement? Find(JsonElement element, string path)
    {
        foreach (Match part in PathPart().Matches(path))
        {
            if (part.Groups[1].Success)
            {
                if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(part.Groups[1].Value, out element))
                {
                    return null;
                }
            }
            else
            {
                var index = int.Parse(part.Groups[2].Value, CultureInfo.InvariantCulture);
                if (element.ValueKind != JsonValueKind.Array || index >= element.GetArrayLength())
                {
                    return null;
                }

                element = element[index];
            }
        }

        return element;
    }

    [GeneratedRegex("\\.(\\w+)|\\[(\\d{1,9})\\]")]
    private static partial Regex PathPart();
}
