using System.Globalization;

namespace Lumberlight.Desktop.CommandLine;

/// <summary>
/// Reads a --lang value as a culture name and keeps its two-letter language, as the game does with the system's
/// culture: "DE", "de-DE" and "de" all mean German.
/// </summary>
internal static class LanguageCode
{
    public static string Of(string value)
    {
        try
        {
            var language = CultureInfo.GetCultureInfo(value).TwoLetterISOLanguageName;
            if (language.Length > 0 && language != "iv")
            {
                return language;
            }
        }
        catch (CultureNotFoundException)
        {
            // Not a culture this machine knows: its language part, as written.
        }

        return value.Split('-')[0].ToLowerInvariant();
    }
}
