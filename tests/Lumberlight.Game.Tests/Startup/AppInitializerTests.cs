/*
 * Runs the application's start and quit against a real preferences file in a temporary folder.
 * Adding an AppInitializer to an object is the start, and quitting the host is what saves the
 * settings. Start builds a host on the same folder each time, so a test can quit, start again and
 * see what was carried over.
 */
using System.Globalization;
using Game.Scripts;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Lumberlight.Game.Tests.Sfx;
using Vetrik.LocalizationService;

namespace Lumberlight.Game.Tests.Startup;

public sealed class AppInitializerTests : IDisposable
{
    /// <summary>
    /// A unique folder per test instance, so stored settings cannot leak between tests.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "lumberlight-app-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Kept so that Dispose can put it back, since the first-run test switches the culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private GameHost _host;
    private RecordingAudioBackend _audio;

    public AppInitializerTests()
    {
        // An override would take the place of the culture's language, which the first-run test
        // expects to see.
        Localization.LanguageOverride = null;
        (_host, _audio) = Start();
    }

    private string PreferencesFile => Path.Combine(_dataDir, DataPaths.PreferencesFileName);

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void FirstRun_StartsTheMusicFixesTheFrameRateAndLoadsTheLanguage()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        using var log = new LogCapture();

        new GameObject("App").AddComponent<AppInitializer>();

        Assert.Single(_audio.CallsOf(AudioCallKind.Play, TestBank.Music));
        Assert.Equal(60, Time.targetFrameRate);
        Assert.Equal("Language: de", log.Messages(LogLevel.Info).First());
        Assert.Equal(1f, GameSettings.SoundVolume);
    }

    [Fact]
    public void QuitWritesTheSettingsAndFlushesTheStore()
    {
        new GameObject("App").AddComponent<AppInitializer>();
        GameSettings.MusicVolume = 0f;
        GameSettings.SoundVolume = 1f;
        // Changing a setting writes no file by itself; the file appears on quit.
        Assert.False(File.Exists(PreferencesFile));

        _host.Quit();

        var stored = new PreferenceStore(PreferencesFile);
        // Reads the file through a new store. The default of -1 tells a missing key apart from a
        // saved 0.
        Assert.Equal(0f, stored.GetFloat(GameSettings.MusicKey, -1f));
        Assert.Equal(1f, stored.GetFloat(GameSettings.SoundKey, -1f));
    }

    [Fact]
    public void MusicSwitchedOffStaysOffAtTheNextStart()
    {
        new GameObject("App").AddComponent<AppInitializer>();
        GameSettings.MusicVolume = 0f;
        _host.Quit();

        (_host, _audio) = Start();
        new GameObject("App").AddComponent<AppInitializer>();

        Assert.Equal(0f, GameSettings.MusicVolume);
        // Start replaced the recorder, so the plays of the first run are not counted here.
        Assert.Empty(_audio.CallsOf(AudioCallKind.Play));
    }

    private (GameHost Host, RecordingAudioBackend Audio) Start()
    {
        var host = new GameHost(new GameHostOptions { DataDirectory = _dataDir });
        return (host, TestBank.Install());
    }
}
