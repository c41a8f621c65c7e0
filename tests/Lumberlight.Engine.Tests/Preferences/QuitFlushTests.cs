/*
 * Checks that preferences written during shutdown survive into the next run. A first host quits
 * with a LateWriter in its scene, and a second host on the same folder reads both flags back.
 */
namespace Lumberlight.Engine.Tests.Preferences;

public sealed class QuitFlushTests
{
    /// <summary>Saves on quit, as the start-up component does, and writes one more flag while it is torn down.</summary>
    public sealed class LateWriter : Component
    {
        protected override void OnApplicationQuit()
        {
            Engine.Preferences.SetInt("Saved on quit", 1);
            Engine.Preferences.Save();
        }

        /// <summary>
        /// This comes after the component's own Save, so the value reaches the file only if the
        /// host saves once more after the teardown.
        /// </summary>
        protected override void OnDestroy() => Engine.Preferences.SetInt("Tutorial", 1);
    }

    [Fact]
    public void A_value_written_while_the_scene_is_torn_down_on_quit_is_read_back_by_the_next_run()
    {
        using var folder = new TempFolder();
        using (var host = new GameHost(new GameHostOptions { DataDirectory = folder.Path }))
        {
            new GameObject("Tutorial").AddComponent<LateWriter>();
            host.RunFrames(2);
            host.Quit();
        }

        // No temporary file may be left beside the preferences after the final save.
        Assert.False(File.Exists(folder.File(DataPaths.PreferencesFileName) + ".tmp"));
        using (new GameHost(new GameHostOptions { DataDirectory = folder.Path }))
        {
            Assert.Equal(1, Engine.Preferences.GetInt("Saved on quit", 0));
            Assert.Equal(1, Engine.Preferences.GetInt("Tutorial", 0));
        }
    }
}
