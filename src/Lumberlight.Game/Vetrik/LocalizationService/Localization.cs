using System.Data;
using System.Globalization;
using Game;
using Lumberlight.Engine;

namespace Vetrik.LocalizationService;

/// <summary>
/// The translation table, read once at start-up from the first comma-separated text resource whose name
/// contains "Localization":
/// a header line "key,en,de,...", then one line per text. The language is the system's when the table has
/// a column for it, English otherwise.
/// </summary>
public static class Localization
{
    public const string DefaultLanguage = "en";

    private const string ResourceName = "Localization";
    private const string KeyColumn = "key";

    public static readonly DataTable TextTable = new();

    private static string _currentLanguage = DefaultLanguage;

    // Columns are found by their exact header cell: the table's own name lookup ignores letter case.
    private static int _keyColumn = -1;
    private static int _languageColumn = -1;

    static Localization()
    {
        GameHost.RegisterStaticReset(Reset);
    }

    /// <summary>
    /// A language code that replaces the system language at the next <see cref="Init()"/> (the --lang
    /// option). Null or empty uses the system language. A fresh host does not clear it.
    /// </summary>
    public static string? LanguageOverride { get; set; }

    /// <summary>The language <see cref="Get"/> reads.</summary>
    public static string CurrentLanguage => _currentLanguage;

    private static string SystemLanguage
    {
        get
        {
            // The regional culture, which may differ from the display language on a desktop.
            var culture = CultureInfo.CurrentCulture;

            // The invariant culture (LANG=C or no locale at all) names no language.
            return culture.Name.Length == 0 ? DefaultLanguage : culture.TwoLetterISOLanguageName;
        }
    }

    /// <summary>Chooses the language and loads the table; a second call loads it afresh.</summary>
    public static void Init() => Init(TextResources.LoadFirstContaining(ResourceName));

    /// <summary>The translation of <paramref name="key"/> in the current language, or the key itself.</summary>
    public static string Get(string key)
    {
        var row = FindRow(key);
        if (row is null)
        {
            Log.Error("[Localization:Get] - localization item with key [" + key + "] doesn't exists.");
            return key;
        }

        return _languageColumn >= 0 ? row[_languageColumn] as string ?? string.Empty : key;
    }

    /// <summary>Init with the resource's text already loaded; null means there is no resource.</summary>
    internal static void Init(string? text)
    {
        var language = LanguageOverride?.Trim();
        _currentLanguage = string.IsNullOrEmpty(language) ? SystemLanguage : language;
        Log.Info("Language: " + _currentLanguage);

        Clear();
        if (text is null)
        {
            Log.Error("[Localization:Init] - no text resource whose name contains " + ResourceName + "; every text shows its key.");
            return;
        }

        var lines = text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        var header = lines[0].Split(',');
        foreach (var cell in header)
        {
            TextTable.Columns.Add(new DataColumn(UniqueColumnName(cell), typeof(string)));
        }

        _keyColumn = Array.IndexOf(header, KeyColumn);
        _languageColumn = Array.IndexOf(header, _currentLanguage);
        if (_languageColumn < 0)
        {
            Log.Warning("Haven't localization for " + _currentLanguage);
            _currentLanguage = DefaultLanguage;
            _languageColumn = Array.IndexOf(header, DefaultLanguage);
            if (_languageColumn < 0)
            {
                Log.Warning("Haven't localization for " + DefaultLanguage);
            }
        }

        TextTable.BeginLoadData();
        foreach (var line in lines)
        {
            var cells = line.Split(',');
            var row = TextTable.NewRow();
            for (var c = 0; c < header.Length; c++)
            {
                row[c] = c < cells.Length ? cells[c] : string.Empty;
            }

            TextTable.Rows.Add(row);
        }

        TextTable.EndLoadData();
    }

    // The first row whose key cell equals the key, compared as the table compares text (letter case and
    // trailing blanks ignored) but without building a filter expression from the key.
    private static DataRow? FindRow(string key)
    {
        if (_keyColumn < 0 || key is null)
        {
            return null;
        }

        var wanted = key.AsSpan().TrimEnd(' ');
        foreach (DataRow row in TextTable.Rows)
        {
            if (row[_keyColumn] is string cell
                && cell.AsSpan().TrimEnd(' ').Equals(wanted, StringComparison.OrdinalIgnoreCase))
            {
                return row;
            }
        }

        return null;
    }

    // A header cell repeated (or empty) still gets its own column, so later cells keep their places.
    private static string UniqueColumnName(string cell)
    {
        var name = cell.Length == 0 ? "column" : cell;
        var candidate = name;
        for (var n = 2; HasColumn(candidate); n++)
        {
            candidate = name + " (" + n.ToString(CultureInfo.InvariantCulture) + ")";
        }

        if (candidate != cell)
        {
            Log.Warning("[Localization:Init] - header cell [" + cell + "] is empty or repeated; its column is named [" + candidate + "].");
        }

        return candidate;
    }

    private static bool HasColumn(string name)
    {
        foreach (DataColumn column in TextTable.Columns)
        {
            if (string.Equals(column.ColumnName, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static void Clear()
    {
        TextTable.Rows.Clear();
        TextTable.Columns.Clear();
        _keyColumn = -1;
        _languageColumn = -1;
    }

    private static void Reset()
    {
        Clear();
        _currentLanguage = DefaultLanguage;
    }
}
