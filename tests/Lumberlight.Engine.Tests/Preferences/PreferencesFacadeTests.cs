namespace Lumberlight.Engine.Tests.Preferences;

public sealed class PreferencesFacadeTests : IDisposable
{
    public PreferencesFacadeTests() => Engine.Preferences.Reset();

    public void Dispose() => Engine.Preferences.Reset();

    [Fact]
    public void WithoutAStoreValuesLiveInMemory()
    {
        Engine.Preferences.SetInt("Tutorial", 1);

        Assert.True(Engine.Preferences.HasKey("Tutorial"));
        Assert.Equal(1, Engine.Preferences.GetInt("Tutorial", 0));
        Assert.False(Engine.Preferences.Save());

        Engine.Preferences.Reset();
        Assert.False(Engine.Preferences.HasKey("Tutorial"));
    }

    [Fact]
    public void FacadeUsesTheStoreTheHostSets()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        Engine.Preferences.Store = new PreferenceStore(path);

        Engine.Preferences.SetFloat("music_volume", 0.25f);
        Engine.Preferences.SetString("lang", "en");
        Assert.True(Engine.Preferences.Save());

        var loaded = new PreferenceStore(path);
        Assert.Equal(0.25f, loaded.GetFloat("music_volume", 1f));
        Assert.Equal("en", loaded.GetString("lang", ""));
        Engine.Preferences.DeleteKey("lang");
        Assert.False(Engine.Preferences.HasKey("lang"));
        Engine.Preferences.DeleteAll();
        Assert.False(Engine.Preferences.HasKey("music_volume"));
    }
}
