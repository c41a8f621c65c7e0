/*
 * Guards the shipped translation table, both as text and through the localization service. The
 * shape tests split the raw resource from Lines into cells, while the culture test lets Init
 * choose a language and reads keys back. The current culture and the language override outlive a
 * single test, so the constructor clears the override and Dispose restores the culture.
 */
using System.Globalization;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;
using Vetrik.LocalizationService;

namespace Lumberlight.Content.Tests.Localization;

public sealed class TranslationTableTests : IDisposable
{
    private static readonly string[] Languages = ["en", "de", "fr", "es", "ru"];

    private readonly GameHost _host = new();
    /// <summary>
    /// Field initializers run before the constructor and the test body, so this holds the culture
    /// from before the test changed it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TranslationTableTests()
    {
        TextResources.RegisterAssembly(typeof(StartupScene).Assembly);
        Vetrik.LocalizationService.Localization.LanguageOverride = null;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    /// <summary>
    /// Drops carriage returns and trailing newlines first, so that Windows line ends leave nothing
    /// in the last cell and the end of the text yields no empty line.
    /// </summary>
    private static string[] Lines()
    {
        Assert.True(TextResources.TryLoad("Localization", out var text));
        return text.Replace("\r", string.Empty, StringComparison.Ordinal).TrimEnd('\n').Split('\n');
    }

    [Fact]
    public void HeaderNamesTheKeyAndFiveLanguages()
    {
        Assert.Equal(["key", .. Languages], Lines()[0].Split(','));
    }

    [Fact]
    public void EveryLineHasOneNonEmptyCellPerColumnAndAUniqueKey()
    {
        var lines = Lines();
        // Case is ignored: "Retry" after "retry" counts as a repeat.
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            // A plain split knows no quoting, so a comma inside a translation gives seven cells
            // and fails.
            var cells = line.Split(',');
            Assert.True(cells.Length == 6, "cells of: " + line);
            Assert.All(cells, c => Assert.False(string.IsNullOrWhiteSpace(c) || c != c.Trim(), "cell of: " + line));
            Assert.True(keys.Add(cells[0]), "repeated key " + cells[0]);
        }

        Assert.True(keys.Count >= 20);
    }

    [Theory]
    [InlineData("de-DE", "next_level", "Nächstes Level")]
    [InlineData("fr-FR", "retry", "Réessayer")]
    [InlineData("es-ES", "hud_wood", "Madera")]
    [InlineData("ru-RU", "win_title", "Уровень пройден!")]
    [InlineData("it-IT", "next_level", "Next level")]
    [InlineData("en-GB", "hud_return_torch", "Take back torch")]
    public void TheShippedTableTranslatesInTheSystemLanguage(string culture, string key, string expected)
    {
        // The culture has to be set before Init. Italian has no column and is expected to come out
        // in English.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        using var log = new LogCapture();

        Vetrik.LocalizationService.Localization.Init();

        Assert.Equal(expected, Vetrik.LocalizationService.Localization.Get(key));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryLanguageDiffersFromEnglishSomewhere()
    {
        var lines = Lines().Skip(1).Select(l => l.Split(',')).ToList();
        // Column 0 is the key and 1 is English; each of 2 to 5 needs just one differing line, as
        // some words may well be the same.
        for (var column = 2; column < 6; column++)
        {
            Assert.Contains(lines, cells => cells[column] != cells[1]);
        }
    }
}
