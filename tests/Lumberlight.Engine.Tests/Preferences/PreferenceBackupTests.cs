/*
 * Exercises recovery from the ".bak" copy that PreferenceStore writes on saving. The tests share
 * one pattern: prepare the files in a temporary folder, open a LogCapture, then construct a store,
 * since the constructor does the loading and any rescue. The capture starts after the preparation,
 * so the counted messages come from the action under test.
 */
using System.Text;

namespace Lumberlight.Engine.Tests.Preferences;

/// <summary>
/// Each save also keeps a second copy of the file, so a damaged preference file does not cost the player the
/// level reached: the damaged file is kept aside and the store starts from the copy.
/// </summary>
public class PreferenceBackupTests
{
    private const string LevelKey = "Current Level Index";

    public static TheoryData<string> Damages => new()
    {
        "cut in half",
        "emptied",
        "zeros",
        "garbage",
    };

    /// <summary>
    /// Saves real values, damages only the main file and loads again. The values must come from the
    /// copy, and the damaged bytes must survive unchanged under ".corrupt".
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsKeptAsideAndTheLastSavedValuesComeBack(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var saved = new PreferenceStore(path);
        saved.SetInt(LevelKey, 4);
        saved.SetFloat("music_volume", 0f);
        Assert.True(saved.Save());
        var whole = File.ReadAllBytes(path);
        var damaged = Damage(whole, damage);
        File.WriteAllBytes(path, damaged);
        using var log = new LogCapture();

        var store = new PreferenceStore(path);

        Assert.Equal(4, store.GetInt(LevelKey, 0));
        // Saved as 0 and read with a default of 1, so a lost value cannot pass for a restored one.
        Assert.Equal(0f, store.GetFloat("music_volume", 1f));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("kept as '" + path + ".corrupt'", warning.Message, StringComparison.Ordinal);
        Assert.Contains(path + ".bak", warning.Message, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt"));

        // The next save puts a whole file back in place.
        store.SetInt(LevelKey, 5);
        Assert.True(store.Save());
        Assert.Equal(5, new PreferenceStore(path).GetInt(LevelKey, 0));
    }

    [Fact]
    public void AMissingFileStartsAfreshEvenWithACopyBesideIt()
    {
        // Deleting the preference file is how a player starts over.
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var saved = new PreferenceStore(path);
        saved.SetInt(LevelKey, 4);
        Assert.True(saved.Save());
        File.Delete(path);
        using var log = new LogCapture();

        var store = new PreferenceStore(path);

        Assert.False(store.HasKey(LevelKey));
        // A missing file is not damage: the copy is not used and nothing is logged.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The copy is tried after the main file fails, and here it is empty or cut off as well. One
    /// warning covers both failures, and the main file is still kept aside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"Current Level Index\": { \"type\": \"in")]
    public void ADamagedFileAndADamagedCopyStartFromDefaults(string copy)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        File.WriteAllText(path, "{ broken");
        File.WriteAllText(path + ".bak", copy);
        using var log = new LogCapture();

        var store = new PreferenceStore(path);

        Assert.False(store.HasKey(LevelKey));
        var warning = Assert.Single(log.Lines);
        Assert.Contains("starting with default settings", warning.Message, StringComparison.Ordinal);
        Assert.Equal("{ broken", File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void ACopyThatCannotBeWrittenDoesNotFailTheSave()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        // A folder standing where the copy should go makes writing it fail, while the main file
        // can still be saved.
        Directory.CreateDirectory(path + ".bak");
        var store = new PreferenceStore(path);
        store.SetInt(LevelKey, 2);
        using var log = new LogCapture();

        Assert.True(store.Save());
        store.SetInt(LevelKey, 3);
        Assert.True(store.Save());

        Assert.Equal(3, new PreferenceStore(path).GetInt(LevelKey, 0));
        Assert.False(File.Exists(path + ".bak.tmp"));
        // Two saves fail to write the copy, yet only one warning is expected, so a lasting problem
        // does not fill the log.
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
    }

    /// <summary>
    /// Makes the damaged bytes from a whole file; the last arm serves "garbage". Zeros keep the
    /// original length, and halving rounds down, so 101 bytes would leave 50.
    /// </summary>
    private static byte[] Damage(byte[] whole, string damage) => damage switch
    {
        "cut in half" => whole[..(whole.Length / 2)],
        "emptied" => [],
        "zeros" => new byte[whole.Length],
        _ => Encoding.ASCII.GetBytes("not the game's file at all"),
    };
}
