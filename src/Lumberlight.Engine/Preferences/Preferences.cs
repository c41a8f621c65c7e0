namespace Lumberlight.Engine;

/// <summary>
/// The game's preference store: the current host's (<see cref="GameHost.PreferenceStore"/>). Without a host,
/// values live in an in-memory store that is never written.
/// </summary>
public static class Preferences
{
    private static readonly PreferenceStore Detached = new(null);

    private static PreferenceStore Current => GameHost.Current?.PreferenceStore ?? Detached;

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Flushes the current store to its file; false when it could not be written or has no file.</summary>
    public static bool Save() => Current.Save();
}
