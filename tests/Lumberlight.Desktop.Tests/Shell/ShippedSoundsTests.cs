/*
 * Checks the sound bank file that lies beside the game: that it equals what SoundBankBuilder makes
 * now, that a first start uses it, and that writing one to an impossible place fails with a
 * message. The first test reads the file in its own process; the other two run the game without a
 * display and judge its exit code, output and files.
 */
using Lumberlight.Content.Sounds;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>The sounds the build puts beside the game (here, beside the tests' copy of it).</summary>
public sealed class ShippedSoundsTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-shipped-").FullName;

    private static string ShippedFile => Path.Combine(AppContext.BaseDirectory, SoundBankCache.ShippedFileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_build_puts_the_games_own_sounds_beside_it_sample_for_sample()
    {
        Assert.True(File.Exists(ShippedFile), "the build wrote no " + SoundBankCache.ShippedFileName);

        // The key identifies the code the sounds belong to; stale reports a file made under
        // another one.
        var shipped = SoundBankCache.Read(File.ReadAllBytes(ShippedFile), SoundBankCache.GameKey, out var stale);
        var synthesised = SoundBankBuilder.Build();

        Assert.False(stale, "the shipped sounds were made by other code");
        Assert.NotNull(shipped);
        // Comparing the whole sequences also proves equal counts and order, so the loop below can
        // use one index for both banks.
        Assert.Equal(synthesised.Events.Select(e => (e.Path, e.IsLooping, e.Sound.SampleRate)), shipped.Events.Select(e => (e.Path, e.IsLooping, e.Sound.SampleRate)));
        for (var i = 0; i < synthesised.Events.Count; i++)
        {
            Assert.True(synthesised.Events[i].Sound.Samples.SequenceEqual(shipped.Events[i].Sound.Samples), synthesised.Events[i].Path);
        }
    }

    [Fact]
    public void A_first_start_in_a_new_data_folder_plays_the_shipped_sounds_and_caches_none()
    {
        var run = ExecutableRunner.Run(["--headless", "--frames", "3", "--data-dir", _folder], NoDisplay);

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.DoesNotContain("Sounds:", run.StandardError, StringComparison.Ordinal);
        // A cache file in the new folder would mean that the shipped bank was passed over.
        Assert.False(File.Exists(Path.Combine(_folder, SoundBankCache.FileName)), "the sounds were made at start-up instead of read");
    }

    [Fact]
    public void Writing_the_sounds_where_no_file_can_be_fails_with_the_reason()
    {
        // A path below a plain file cannot be created by any user, whereas a folder without write
        // permission would not stop root.
        var blocked = Path.Combine(_folder, "a file");
        File.WriteAllText(blocked, "where a folder should be");

        var run = ExecutableRunner.Run(["--write-sound-bank", Path.Combine(blocked, SoundBankCache.ShippedFileName)], NoDisplay);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Lumberlight: the sounds cannot be written to", run.StandardError, StringComparison.Ordinal);
    }
}
