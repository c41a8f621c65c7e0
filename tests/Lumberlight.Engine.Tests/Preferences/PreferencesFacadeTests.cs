/*
 * Checks that the static Engine.Preferences calls reach the store of the GameHost that is running.
 * Without a data directory the values last only as long as that host, and with one they can be
 * saved to a file there. The tests therefore create a host before they touch the facade.
 */
namespace Lumberlight.Engine.Tests.Preferences;

public sealed class PreferencesFacadeTests
{
    [Fact]
    public void WithoutADataFolderValuesLiveInMemoryAndANewHostStartsEmpty()
    {
        using (new GameHost())
        {
            Engine.Preferences.SetInt("Tutorial", 1);

            Assert.True(Engine.Preferences.HasKey("Tutorial"));
            Assert.Equal(1, Engine.Preferences.GetInt("Tutorial", 0));
            Assert.False(Engine.Preferences.Save());
        }

        using var next = new GameHost();
        Assert.False(Engine.Preferences.HasKey("Tutorial"));
    }

    [Fact]
    public void FacadeUsesTheHostsStore()
    {
        using var folder = new TempFolder();
        using var host = new GameHost(new GameHostOptions { DataDirectory = folder.Path });

        Engine.Preferences.SetFloat("music_volume", 0.25f);
        Engine.Preferences.SetString("lang", "en");
        Assert.True(Engine.Preferences.Save());

        Assert.Equal(0.25f, host.PreferenceStore.GetFloat("music_volume", 1f));
        // A separate store on the same file proves that Save wrote to the host's data folder under
        // the expected file name.
        var loaded = new PreferenceStore(folder.File(DataPaths.PreferencesFileName));
        Assert.Equal(0.25f, loaded.GetFloat("music_volume", 1f));
        Assert.Equal("en", loaded.GetString("lang", ""));
        Engine.Preferences.DeleteKey("lang");
        Assert.False(Engine.Preferences.HasKey("lang"));
        Engine.Preferences.DeleteAll();
        Assert.False(Engine.Preferences.HasKey("music_volume"));
    }
}
