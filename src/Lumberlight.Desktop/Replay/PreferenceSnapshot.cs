using Lumberlight.Engine;

namespace Lumberlight.Desktop.Replay;

/// <summary>The game's own preferences at the start of a run, which decide how it starts (level, tutorial, sound).</summary>
internal static class PreferenceSnapshot
{
    private static readonly string[] Keys = ["music_volume", "sound_volume", Game.Scripts.LevelManager.LevelManager.CurrentLevelKey, "Tutorial"];

    public static List<(string Key, object Value)> Take()
    {
        var values = new List<(string, object)>();
        foreach (var key in Keys)
        {
            if (!Preferences.HasKey(key))
            {
                continue;
            }

            // A key holds one type; asking for another gives the default, which tells them apart.
            var f = Preferences.GetFloat(key, float.NaN);
            if (!float.IsNaN(f))
            {
                values.Add((key, f));
                continue;
            }

            const int none = int.MinValue;
            var i = Preferences.GetInt(key, none);
            if (i != none)
            {
                values.Add((key, i));
                continue;
            }

            values.Add((key, Preferences.GetString(key)));
        }

        return values;
    }

    public static void Restore(IEnumerable<(string Key, object Value)> values)
    {
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case float f: Preferences.SetFloat(key, f); break;
                case int i: Preferences.SetInt(key, i); break;
                case string s: Preferences.SetString(key, s); break;
            }
        }
    }
}
