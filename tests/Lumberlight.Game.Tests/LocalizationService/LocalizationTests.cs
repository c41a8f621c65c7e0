/*
 * Checks how the text table is parsed, how the language is chosen and how keys are looked up. Init
 * takes the language from the override or the current culture, logs it, fills TextTable from
 * comma-separated text and falls back to English with a warning if the column is missing. Get then
 * reads the cell at the key's row and the language's column, or logs an error and returns the key.
 * All of this is static state, and the culture belongs to the thread, so the constructor and
 * Dispose reset what the tests change. LogCapture makes the messages part of what is tested.
 */
using System.Globalization;
using Lumberlight.Engine;
using Vetrik.LocalizationService;

namespace Lumberlight.Game.Tests.LocalizationService;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The first line names the columns: one for the key and one for each language code.
    /// </summary>
    private const string PlayTable = "key,en,de\nplay,Play,Spielen";

    private readonly GameHost _host = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Taken when the test object is built, before a test body can switch the culture, so Dispose
    /// can put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public LocalizationTests()
    {
        // The override is static and would take precedence over the culture a test sets.
        Localization.LanguageOverride = null;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Localization.LanguageOverride = null;
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Looking up "key" returns the language code because the header is stored as a row too.
    /// Surplus cells are dropped, the first of two equal keys wins, and the key column is found by
    /// name wherever it stands. A missing language column falls back to English, but a missing cell
    /// in an existing column gives empty text. A final line break makes a blank row, which is what
    /// the empty key finds.
    /// </summary>
    public static TheoryData<string, string, string, string> LookupCases => new()
    {
        // system language, table text, key, expected translation
        { "de", PlayTable, "play", "Spielen" },
        { "fr", PlayTable, "play", "Play" },
        { "de", PlayTable, "key", "de" },
        { "fr", PlayTable, "key", "en" },
        { "en", "key,en\nhello,Hi,there", "hello", "Hi" },
        { "en", "key,en\nhi,First\nhi,Second", "hi", "First" },
        { "de", "key,en,de\r\nplay,Play,Spielen\r\nquit,Quit,Beenden\r\n", "quit", "Beenden" },
        { "en", "key,en,de\nshort,Short", "short", "Short" },
        { "de", "key,en,de\nshort,Short", "short", "" },
        { "en", "key,en\nplay,Play\n", "", "" },
        { "de", "de,key,en\nSpielen,play,Play", "play", "Spielen" },
    };

    [Theory]
    [MemberData(nameof(LookupCases))]
    public void Get_ReadsTheCurrentLanguageColumn(string system, string table, string key, string expected)
    {
        // Has to come before Init, which reads the culture and settles the language there.
        CultureInfo.CurrentCulture = new CultureInfo(system);
        Localization.Init(table);

        Assert.Equal(expected, Localization.Get(key));
        // A lookup without a match logs an error, so this proves that even the empty results came
        // from a row.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Init_LogsTheSystemLanguageThenWarnsAndFallsBackToEnglish()
    {
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        Localization.Init(PlayTable);

        Assert.Equal(
            ["Language: fr", "Haven't localization for fr"],
            _log.Lines.Where(l => l.Level != LogLevel.Error).Select(l => l.Message));
        Assert.Equal(LogLevel.Warning, _log.Lines[1].Level);
        Assert.Equal("en", Localization.CurrentLanguage);
    }

    [Fact]
    public void Init_WithALanguageTheTableHasLogsNoWarning()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Localization.Init(PlayTable);

        Assert.Equal(["Language: de"], _log.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// The last case shows that blanks around the code are trimmed, both for the match and in the
    /// log. "it" has no column and so ends in English with a warning.
    /// </summary>
    [Theory]
    [InlineData("it", "Play", true)]
    [InlineData("de", "Spielen", false)]
    [InlineData(" de ", "Spielen", false)]
    public void LanguageOverride_ReplacesTheSystemLanguage(string code, string expected, bool warns)
    {
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        Localization.LanguageOverride = code;
        Localization.Init(PlayTable);

        Assert.Equal("Language: " + code.Trim(), _log.Lines[0].Message);
        Assert.Equal(warns, _log.Contains("Haven't localization for " + code.Trim(), LogLevel.Warning));
        Assert.Equal(expected, Localization.Get("play"));
    }

    [Fact]
    public void LanguageMatchIsExact()
    {
        // Language codes must match in case, unlike keys, for which "PLAY" finds "play".
        Localization.LanguageOverride = "DE";
        Localization.Init(PlayTable);

        Assert.True(_log.Contains("Haven't localization for DE", LogLevel.Warning));
        Assert.Equal("Play", Localization.Get("play"));
    }

    [Fact]
    public void SystemLanguageIsTheCurrentCulturesNotTheDisplayLanguage()
    {
        // Dispose restores just CurrentCulture, so this test has to put the display culture back
        // itself.
        var display = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            CultureInfo.CurrentUICulture = new CultureInfo("fr-FR");
            Localization.Init(PlayTable);
        }
        finally
        {
            CultureInfo.CurrentUICulture = display;
        }

        Assert.Equal(["Language: de"], _log.Lines.Select(l => l.Message));
        Assert.Equal("Spielen", Localization.Get("play"));
    }

    [Fact]
    public void TheTableIsTheFirstTextResourceWhoseNameContainsLocalization()
    {
        // This assembly's "LocalizationService/Fixtures/LocalizationTexts.csv" contains the word but does not end with it.
        TextResources.RegisterAssembly(typeof(LocalizationTests).Assembly);
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Localization.Init();

        // PlayTable has "Spielen" here, so this text shows that the table came from the registered
        // resource.
        Assert.Equal("Hier spielen", Localization.Get("play"));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void InvariantCultureCountsAsEnglish()
    {
        // The invariant culture's two-letter code is "iv", which no table would have. The single
        // log line shows it is turned into "en" before the lookup, so no warning follows.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Localization.Init(PlayTable);

        Assert.Equal(["Language: en"], _log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Get_OfAMissingKeyLogsTheErrorAndReturnsTheKey()
    {
        Localization.Init(PlayTable);

        // Returning the key keeps something readable on screen where a text is missing.
        Assert.Equal("pause", Localization.Get("pause"));
        Assert.Equal(
            "[Localization:Get] - localization item with key [pause] doesn't exists.",
            Assert.Single(_log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// Keys full of characters that mean something in a DataTable filter: quotes, brackets,
    /// wildcards, date marks and whole conditions. Pasted unescaped between quotes, "it's" would
    /// break the expression, and the key with 1=1 would match every row. None may contain a comma
    /// or a line break, since the tests write them into the table text as they are.
    /// </summary>
    public static TheoryData<string> AwkwardKeys =>
    [
        "it's",
        "'",
        "''",
        "a' OR 'x' = 'x",
        "x' OR 1=1 OR key = '",
        "[key]",
        "]",
        "%",
        "*",
        "pl*",
        "p%",
        "#1/1/2000#",
        "key = 'play'",
        "\\",
        "\"",
        "Len(key) > 0",
        "(",
    ];

    [Theory]
    [MemberData(nameof(AwkwardKeys))]
    public void Get_OfAKeyWithFilterSyntaxFindsOnlyItsOwnRow(string key)
    {
        // The key's row comes last, so a filter that matches too much, such as "pl*" taken as a
        // wildcard, would return "Play" instead.
        Localization.Init("key,en\nplay,Play\nother,Other\n" + key + ",Found");

        Assert.Equal("Found", Localization.Get(key));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(AwkwardKeys))]
    public void Get_OfAKeyWithFilterSyntaxWithoutARowMatchesNothing(string key)
    {
        // No row equals any of the keys, though one of them contains quotes. A filter that matched
        // too much would return a translation, and one that failed to parse would throw.
        Localization.Init("key,en\nplay,Play\nother,Other\n'quoted',Quotes");

        Assert.Equal(key, Localization.Get(key));
        Assert.Single(_log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The keys differ from "play" in case, in trailing blanks or in both, and must all reach the
    /// same row.
    /// </summary>
    [Theory]
    [InlineData("PLAY")]
    [InlineData("play  ")]
    [InlineData("Play ")]
    public void Get_IgnoresLetterCaseAndTrailingBlanksOfKeys(string key)
    {
        Localization.Init(PlayTable);

        Assert.Equal("Play", Localization.Get(key));
    }

    [Fact]
    public void Get_DoesNotIgnoreLeadingBlanks()
    {
        Localization.Init(PlayTable);

        // A blank in front makes it another key, so it comes back unchanged as missing.
        Assert.Equal(" play", Localization.Get(" play"));
    }

    [Fact]
    public void MissingResource_LogsAnErrorLeavesTheTableEmptyAndShowsKeys()
    {
        // Null stands for a text that was not found. The language is still logged first, and Get
        // has to cope with a table that has no columns at all.
        Localization.Init(null);

        Assert.Equal("Language: en", _log.Lines[0].Message);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("Localization", StringComparison.Ordinal));
        Assert.Empty(Localization.TextTable.Columns);
        Assert.Empty(Localization.TextTable.Rows);
        Assert.Equal("play", Localization.Get("play"));
    }

    /// <summary>
    /// Covers empty text, blank lines, a header without a key column or without English, repeated
    /// columns, names differing in case alone and unnamed columns.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    [InlineData("en,de\nPlay,Spielen")]
    [InlineData("key,de\nplay,Spielen")]
    [InlineData("key,en,en\nplay,Play,Again")]
    [InlineData("key,en,EN,,\nplay,Play,Loud")]
    [InlineData("key,key,en\nplay,other,Play")]
    public void OddTables_NeverFault(string table)
    {
        // None of these tables has a French column, so each case also goes through the fallback to
        // English.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        Localization.Init(table);

        var text = Localization.Get("play");
        // Either the English text or the bare key is accepted; the point is that neither Init nor
        // Get throws.
        Assert.True(text is "Play" or "play", text);
    }

    [Fact]
    public void RepeatedColumn_TheFirstOneIsRead()
    {
        Localization.Init("key,en,en\nplay,Play,Again");

        Assert.Equal("Play", Localization.Get("play"));
        // A DataTable refuses two columns of the same name, so a count of 3 means the second "en"
        // was kept under another name and not dropped.
        Assert.Equal(3, Localization.TextTable.Columns.Count);
    }

    [Fact]
    public void HeaderWithoutEnglish_WarnsForEnglishTooAndShowsKeys()
    {
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        Localization.Init("key,de\nplay,Spielen");

        // French is missing and so is the fallback, so English gets a warning of its own and no
        // column is left to read.
        Assert.True(_log.Contains("Haven't localization for en", LogLevel.Warning));
        Assert.Equal("play", Localization.Get("play"));
    }

    [Fact]
    public void TableHoldsEveryLineAsARowAndIgnoresExtraCells()
    {
        Localization.Init("key,en\nhello,Hi,there\n\nshort");

        var table = Localization.TextTable;
        Assert.Equal(["key", "en"], table.Columns.Cast<System.Data.DataColumn>().Select(c => c.ColumnName));
        // The four rows are the header, "hello", the blank line and "short". The third cell
        // "there" has no column and is dropped, and missing cells are filled with empty text.
        Assert.Equal(4, table.Rows.Count);
        Assert.Equal(["key", "en"], table.Rows[0].ItemArray);
        Assert.Equal(["hello", "Hi"], table.Rows[1].ItemArray);
        Assert.Equal(["", ""], table.Rows[2].ItemArray);
        Assert.Equal(["short", ""], table.Rows[3].ItemArray);
    }

    [Fact]
    public void SecondInit_LoadsTheTableAfresh()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Localization.Init(PlayTable);
        Localization.Init("key,en,de\nquit,Quit,Beenden");

        Assert.Equal("Beenden", Localization.Get("quit"));
        // The key of the first table is gone: it comes back as missing instead of as "Spielen".
        Assert.Equal("play", Localization.Get("play"));
        Assert.Equal(3, Localization.TextTable.Columns.Count);
        // Header plus one line; appending to the old table would have given four rows.
        Assert.Equal(2, Localization.TextTable.Rows.Count);
    }

    [Fact]
    public void FreshHostForgetsTheTable()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Localization.Init(PlayTable);

        // Creating a host is enough to reset the static table and to bring the language back from
        // "de" to "en".
        using var next = new GameHost();

        Assert.Empty(Localization.TextTable.Rows);
        Assert.Equal("en", Localization.CurrentLanguage);
    }
}
