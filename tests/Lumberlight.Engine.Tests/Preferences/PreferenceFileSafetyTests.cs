/*
 * Covers what PreferenceStore does with files it cannot read and with saves that break off or
 * fail. Loading happens in the constructor: an unreadable file is moved aside with a warning and
 * the store starts empty. Saving goes through a ".tmp" file beside the real one, so the tests
 * place leftovers or obstacles at that name. No ".bak" copy exists in the damaged-file tests, so
 * nothing can be restored there.
 */
using System.Text;

namespace Lumberlight.Engine.Tests.Preferences;

public class PreferenceFileSafetyTests
{
    /// <summary>
    /// The rows go from broken JSON, through valid JSON of the wrong form, to text that cannot be
    /// decoded. A single bad entry condemns the whole file. Numbers must fit their type: 1.5 is no
    /// int, and 99999999999 is above the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"music_volume\":{\"type\":\"float\",\"value\":1.0}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"music_volume\": 1.0}")]
    [InlineData("{\"music_volume\":{\"type\":\"double\",\"value\":1.0}}")]
    [InlineData("{\"Current Level Index\":{\"type\":\"int\",\"value\":1.5}}")]
    [InlineData("{\"Current Level Index\":{\"type\":\"int\",\"value\":99999999999}}")]
    [InlineData("{\"name\":{\"type\":\"string\",\"value\":null}}")]
    [InlineData("{\"name\":{\"type\":\"string\"}}")]
    [InlineData("{\"name\":{\"type\":\"string\",\"value\":\"\u00ff\"}}")] // not UTF-8: byte FF in a value
    [InlineData("{\"\u00c3\":{\"type\":\"int\",\"value\":1}}")] // not UTF-8: a cut-off sequence in a key
    [InlineData("{\"name\":{\"type\":\"string\",\"value\":\"\\ud800\"}}")] // a lone surrogate escape in a value
    [InlineData("{\"\\udc00x\":{\"type\":\"int\",\"value\":1}}")] // ... in a key
    [InlineData("{\"name\":{\"type\":\"\\ud800\",\"value\":\"a\"}}")] // ... in a type
    [InlineData("{\"music_volume\":{\"type\":\"float\",\"value\":\"\\ud83c\"}}")] // ... in a float's special value
    public void DamagedFileIsKeptAsideAndTheStoreStartsEmptyWithOneWarning(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var bytes = Encoding.Latin1.GetBytes(content); // one byte per character, so rows can hold bytes that are not UTF-8
        File.WriteAllBytes(path, bytes);
        using var log = new LogCapture();

        var store = new PreferenceStore(path);

        // Some rows contain a music_volume of 1.0, equal to the default read next, so HasKey is
        // what shows that nothing was taken from the file.
        Assert.False(store.HasKey("music_volume"));
        Assert.Equal(1f, store.GetFloat("music_volume", 1f));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("preferences.json.corrupt", warning.Message);
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt"));
        // The file is moved, not copied, so its old place is free for the next save.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void FileWithAByteOrderMarkLoads()
    {
        // Text editors on some systems put one in front when the player edits the file by hand.
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        File.WriteAllText(path, "{\"music_volume\":{\"type\":\"float\",\"value\":0}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using var log = new LogCapture();

        var store = new PreferenceStore(path);

        // The file holds 0 and the default is 1, so a result of 0 proves the value was really
        // read.
        Assert.Equal(0f, store.GetFloat("music_volume", 1f));
        Assert.Empty(log.Lines);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void AnEarlierDamagedCopyIsNotOverwritten()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        File.WriteAllText(path + ".corrupt", "older");
        File.WriteAllText(path, "newer {");
        using var log = new LogCapture();

        // Constructing the store is the whole action, as loading and moving the file aside happen
        // there.
        _ = new PreferenceStore(path);

        Assert.Equal("older", File.ReadAllText(path + ".corrupt"));
        // With ".corrupt" taken, a number goes in before the ending, so both damaged files are
        // kept.
        Assert.Equal("newer {", File.ReadAllText(path + ".1.corrupt"));
    }

    [Fact]
    public void LeftoverTemporaryFileFromAnInterruptedSaveIsIgnored()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("Current Level Index", 4);
        store.Save();
        // Imitates a save that stopped halfway: the temporary file is cut off while the real one
        // is whole. Loading must read only the real one, and the next save must get past the
        // leftover and leave none behind.
        File.WriteAllText(path + ".tmp", "{\"Current Level Index\":{\"type\":\"in");

        var loaded = new PreferenceStore(path);
        Assert.Equal(4, loaded.GetInt("Current Level Index", 0));

        loaded.SetInt("Current Level Index", 5);
        Assert.True(loaded.Save());
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(5, new PreferenceStore(path).GetInt("Current Level Index", 0));
    }

    [Fact]
    public void FailedSaveLeavesThePreviousFileWholeAndKeepsValuesInMemory()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("Current Level Index", 1);
        store.Save();
        // Bytes are compared instead of values, so even a partial rewrite of the file would show.
        var before = File.ReadAllBytes(path);

        // A folder where the temporary file must go makes the write fail (even for a privileged user).
        Directory.CreateDirectory(path + ".tmp");
        using var log = new LogCapture();
        store.SetInt("Current Level Index", 2);

        // A failed save returns false and logs one error naming the path, and does not throw. The
        // new value 2 stays in memory while the file still holds 1.
        Assert.False(store.Save());
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(2, store.GetInt("Current Level Index", 0));
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message);
    }
}
