using System.Globalization;

namespace Lumberlight.Desktop.Platform;

/// <summary>
/// Makes the process's culture safe to read before anything reads it. A LANG that .NET cannot parse at all
/// ("@@@", "x y") makes the first read of the culture end the process: building the error message needs the
/// very culture being built. With the invariant culture as the interface culture while the user's culture is
/// looked up, that lookup falls back to the invariant culture instead, and the game starts.
/// </summary>
internal static class StartupCulture
{
    /// <summary>Call first thing in Main. Returns the warning to log when the system's locale could not be used.</summary>
    public static string? Settle()
    {
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        var culture = CultureInfo.CurrentCulture;
        var locale = SystemLocale();
        if (culture.Name.Length > 0 || locale is null)
        {
            // A culture .NET knows (or no locale at all): the interface culture follows it as usual.
            CultureInfo.DefaultThreadCurrentUICulture = null;
            return null;
        }

        return $"The system's locale '{locale}' is not one .NET can read; the game goes on with neutral formats and its default language.";
    }

    // The variable that decides the locale, as the C library reads it; null for none or the plain C locale.
    private static string? SystemLocale()
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }

            var plain = value.Split('.')[0];
            return plain is "C" or "POSIX" ? null : value;
        }

        return null;
    }
}
