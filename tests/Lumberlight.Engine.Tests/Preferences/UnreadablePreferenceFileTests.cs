using Lumberlight.Tests.Shared;
using Kind = Lumberlight.Tests.Shared.SpecialFile.Kind;

namespace Lumberlight.Engine.Tests.Preferences;

/// <summary>A preference file that is there but cannot be read is never lost to a save of defaults.</summary>
public class UnreadablePreferenceFileTests
{
    [Theory]
    [InlineData(Kind.Folder, "a folder")]
    [InlineData(Kind.Oversized, "larger than")]
    [InlineData(Kind.NamedPipe, "a named pipe")]
    [InlineData(Kind.CharacterDevice, "a character device")]
    public async Task AFileThatCannotBeReadIsKeptAsideBeforeTheFirstSave(Kind kind, string problem)
    {
        if (!SpecialFile.CanMake(kind))
        {
            return;
        }

        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        SpecialFile.Make(kind, path);
        using var log = new LogCapture();

        // On a named pipe, a plain open waits for a writer that never comes.
        var store = await Task.Run(() => new PreferenceStore(path)).WaitAsync(TimeSpan.FromSeconds(10));
        store.SetInt("Current Level Index", 3);
        Assert.True(store.Save());

        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(problem, warning.Message, StringComparison.Ordinal);
        Assert.Contains("kept as '" + path + ".unreadable'", warning.Message, StringComparison.Ordinal);
        Assert.True(Exists(path + ".unreadable"), "the unreadable file is gone");
        if (kind == Kind.Oversized)
        {
            Assert.Equal(3L << 30, new FileInfo(path + ".unreadable").Length);
        }

        Assert.Equal(3, new PreferenceStore(path).GetInt("Current Level Index", 0));
    }

    [Fact]
    public void AFileThatCannotBeReadOrMovedIsNotSavedOver()
    {
        // The kept-aside name is longer than a file name may be, so the move fails (also for a privileged user).
        using var folder = new TempFolder();
        var path = folder.File(new string('p', 250));
        SpecialFile.Make(Kind.Oversized, path, PreferenceStore.MaxFileBytes + 1);
        using var log = new LogCapture();

        var store = new PreferenceStore(path);
        store.SetInt("Current Level Index", 3);

        Assert.False(store.Save());
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(path).Length);
        var warning = Assert.Single(log.Lines);
        Assert.Contains("will not be saved over", warning.Message, StringComparison.Ordinal);
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
}
