/*
 * Checks that PreferenceStore keeps typed values in memory and carries them through a JSON file.
 * The file tests set values on one store, call Save, then build a second store on the same path,
 * so what is read back can only have come from disk. Where a value is expected to exist, the read
 * passes a different fallback, so a lost or wrongly typed entry shows up. A store built with a
 * null path has no file and serves the tests of in-memory behaviour.
 */
namespace Lumberlight.Engine.Tests.Preferences;

public class PreferenceStoreTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(1.0000001f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsRoundTripBitForBit(float value)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = new PreferenceStore(path);
        store.SetFloat("music_volume", value);
        Assert.True(store.Save());

        // The fallback 42 is none of the theory's values, so a missing entry cannot pass by
        // accident.
        var read = new PreferenceStore(path).GetFloat("music_volume", 42f);

        // Bits are compared because float equality treats -0 and 0 as equal, so a lost sign would
        // slip through.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void TypesStayDistinctAcrossSaveAndLoad()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("Current Level Index", 2);
        store.SetFloat("sound_volume", 1f);
        store.SetString("name", "Say \"hi\" \\ to Dvořák 🌲\n\ttab");
        store.Save();

        var loaded = new PreferenceStore(path);

        Assert.Equal(2, loaded.GetInt("Current Level Index", -1));
        // A float read of an int entry gives the fallback -1 instead of converting the stored 2 to
        // 2f.
        Assert.Equal(-1f, loaded.GetFloat("Current Level Index", -1f));
        Assert.Equal(1f, loaded.GetFloat("sound_volume", 0f));
        Assert.Equal(-1, loaded.GetInt("sound_volume", -1));
        Assert.Equal("fallback", loaded.GetString("sound_volume", "fallback"));
        Assert.Equal("Say \"hi\" \\ to Dvořák 🌲\n\ttab", loaded.GetString("name", ""));
        Assert.Contains("\"type\": \"int\"", File.ReadAllText(path));
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheEntry()
    {
        var store = new PreferenceStore(null);
        store.SetInt("Tutorial", 1);
        store.SetFloat("Tutorial", 0.5f);

        // One key holds one entry: after SetFloat the int 1 is gone, so GetInt gives its fallback
        // 0.
        Assert.Equal(0, store.GetInt("Tutorial", 0));
        Assert.Equal(0.5f, store.GetFloat("Tutorial", 0f));
    }

    [Fact]
    public void HasKeyDeleteKeyAndDeleteAllReachTheFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = new PreferenceStore(path);
        Assert.False(store.HasKey("Tutorial"));
        store.SetInt("Tutorial", 1);
        store.SetInt("Current Level Index", 3);
        Assert.True(store.HasKey("Tutorial"));

        store.DeleteKey("Tutorial");
        // Deleting an absent key must be harmless, neither throwing nor touching the other
        // entries.
        store.DeleteKey("never there");
        store.Save();
        var loaded = new PreferenceStore(path);
        Assert.False(loaded.HasKey("Tutorial"));
        Assert.Equal(3, loaded.GetInt("Current Level Index", 0));

        loaded.DeleteAll();
        loaded.Save();
        Assert.False(new PreferenceStore(path).HasKey("Current Level Index"));
    }

    [Fact]
    public void FirstSaveCreatesTheFolder()
    {
        using var folder = new TempFolder();
        // TempFolder creates only its own root, so both inner folders are missing until Save makes
        // them.
        var path = Path.Combine(folder.Path, "nested", "lumberlight", "preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("Current Level Index", 1);

        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(path).GetInt("Current Level Index", 0));
    }

    [Fact]
    public void StoreWithoutFileKeepsValuesAndNeverWrites()
    {
        using var log = new LogCapture();
        var store = new PreferenceStore(null);
        store.SetFloat("music_volume", 0f);

        // Without a file Save returns false, yet logs nothing: this is a normal mode and not a
        // failed write.
        Assert.False(store.Save());
        Assert.Equal(0f, store.GetFloat("music_volume", 1f));
        Assert.Empty(log.Lines);
    }
}
