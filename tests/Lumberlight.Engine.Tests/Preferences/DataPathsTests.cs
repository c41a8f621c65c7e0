/*
 * Checks how the data folder is chosen: explicit override first, then the game's own variable,
 * then the platform's default place. The table test passes the environment, platform and folders
 * in as arguments, while the other goes through the real process environment.
 */
using System.Runtime.InteropServices;

namespace Lumberlight.Engine.Tests.Preferences;

public class DataPathsTests
{
    /// <summary>
    /// An empty string counts as not set. XDG_CONFIG_HOME matters only in the Linux rows, and a
    /// relative value there is passed over for ~/.config.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> Cases => new()
    {
        // override, LUMBERLIGHT_DATA_DIR, XDG_CONFIG_HOME, platform, expected
        { "/data/override", "/data/env", "/xdg", "Linux", "/data/override" },
        { null, "/data/env", "/xdg", "Linux", "/data/env" },
        { "", "/data/env", "/xdg", "Windows", "/data/env" },
        { null, null, "/xdg", "Linux", "/xdg/lumberlight" },
        { null, "", "", "Linux", "/home/ada/.config/lumberlight" },
        { null, null, "relative/xdg", "Linux", "/home/ada/.config/lumberlight" },
        { null, null, "/xdg", "OSX", "/home/ada/Library/Application Support/Lumberlight" },
        { null, null, "/xdg", "Windows", "/appdata/Lumberlight" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolutionOrder(string? overrideDir, string? dataDir, string? xdg, string platform, string expected)
    {
        string? Environment(string name) => name switch
        {
            "LUMBERLIGHT_DATA_DIR" => dataDir,
            "XDG_CONFIG_HOME" => xdg,
            _ => null,
        };

        var resolved = DataPaths.Resolve(overrideDir, Environment, OSPlatform.Create(platform.ToUpperInvariant()), "/home/ada", "/appdata");

        // Separators are made equal so the same rows hold on Windows.
        Assert.Equal(expected, resolved.Replace('\\', '/'));
    }

    [Fact]
    public void EnvironmentVariableIsReadFromTheProcess()
    {
        using var folder = new TempFolder();
        var saved = Environment.GetEnvironmentVariable(DataPaths.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, folder.Path);
            Assert.Equal(folder.Path, DataPaths.ResolveDataDirectory(null));
            Assert.Equal(Path.Combine(folder.Path, "preferences.json"), DataPaths.PreferencesFile(null));
            Assert.Equal(Path.GetFullPath("/other"), DataPaths.ResolveDataDirectory("/other"));
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even on failure; a
            // saved null removes it again.
            Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, saved);
        }
    }
}
