/*
 * Feeds the game's localization table to the font's character set, builds a UiFont and checks that
 * each printable character gets a glyph made for it.
 */
using System.Text;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Desktop.Ui;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Desktop.Tests.Rendering;

public sealed unsafe class UiFontTests(RenderWindow window) : IClassFixture<RenderWindow>
{
    [DisplayFact]
    public void EveryCharacterOfTheTranslationTableHasItsOwnGlyph()
    {
        Assert.NotNull(window.Renderer);
        TextResources.RegisterAssembly(typeof(Lumberlight.Content.Startup.StartupScene).Assembly);
        var table = TextResources.Load("Localization");
        Assert.NotNull(table);
        Assert.Contains("Настройки", table, StringComparison.Ordinal);
        Assert.Contains("Einstellungen", table, StringComparison.Ordinal);
        // Comes before the font is made and refreshed, so that the table's characters are known by
        // then.
        FontCharacters.Include(table);

        using var font = new UiFont();
        font.Refresh();

        var missing = new StringBuilder();
        foreach (var rune in table.EnumerateRunes())
        {
            // A glyph borrowed from another character gives itself away by a different Value.
            if (!Rune.IsControl(rune) && font.Font.Glyphs[font.Glyph(rune.Value)].Value != rune.Value)
            {
                missing.Append(rune.ToString());
            }
        }

        Assert.Equal("", missing.ToString());
    }
}
