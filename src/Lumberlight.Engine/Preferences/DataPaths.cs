using System.Runtime.InteropServices;

namespace Lumberlight.Engine;

/// <summary>Where the game keeps the player's files (preferences, analytics).</summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "LUMBERLIGHT_DATA_DIR";
    public const string PreferencesFileName = "preferences.json";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> if given, else LUMBERLIGHT_DATA_DIR, else the user's
    /// configuration folder ($XDG_CONFIG_HOME/lumberlight or ~/.config/lumberlight on Linux,
    /// %APPDATA%\Lumberlight on Windows, ~/Library/Application Support/Lumberlight on macOS).
    /// The folder is not created here.
    /// </summary>
    public static string ResolveDataDirectory(string? overrideDir) =>
        Resolve(
            overrideDir,
            Environment.GetEnvironmentVariable,
            CurrentPlatform(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The preference file inside the data folder.</summary>
    public static string PreferencesFile(string? overrideDir) =>
        Path.Combine(ResolveDataDirectory(overrideDir), PreferencesFileName);

    internal static string Resolve(
        string? overrideDir, Func<string, string?> environment, OSPlatform platform, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (platform == OSPlatform.Windows)
        {
            return Path.Combine(appData, "Lumberlight");
        }

        if (platform == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", "Lumberlight");
        }

        // XDG: a relative XDG_CONFIG_HOME is invalid and ignored.
        var xdg = environment("XDG_CONFIG_HOME");
        var configHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(configHome, "lumberlight");
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
