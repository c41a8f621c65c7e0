namespace Lumberlight.Engine;

/// <summary>
/// The game's preference store. The host sets <see cref="Store"/>; until then (and in tests without a host)
/// values live in an in-memory store that is never written.
/// </summary>
public static class Preferences
{
    private static PreferenceStore? _memory;

    /// <summary>The current store; set by the host, null falls back to memory only.</summary>
    internal static PreferenceStore? Store { get; set; }

    private static PreferenceStore Current => Store ?? (_memory ??= new PreferenceStore(null));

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

    /// <summary>Forgets the current store and the in-memory values (for a fresh host).</summary>
    internal static void Reset()
    {
        Store = null;
        _memory = null;
    }
}
