/*
 * Checks that the sound cache gives back what was stored, and that a cache which is stale, damaged
 * or impossible to write leads to a fresh build. Most tests go through the local Load, which
 * passes a small tone as the bank to build and counts in _builds how often that happens; the count
 * tells a cache hit from a rebuild. Test instances have a folder of their own, so caches do not
 * mix. AssertSame compares two banks by their events' data and samples.
 */
using Lumberlight.Content.Sounds;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Tests.Sounds;

public sealed class SoundBankCacheTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>, IDisposable
{
    private static readonly byte[] KeyA = Key(1);
    private static readonly byte[] KeyB = Key(2);

    /// <summary>
    /// Only the name is made here; the folder itself is left for the cache to create on its first
    /// write.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumberlight-sounds-" + Guid.NewGuid().ToString("N"));
    private int _builds;

    private string CacheFile => Path.Combine(_dir, SoundBankCache.FileName);

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_bank_comes_back_sample_for_sample()
    {
        var back = SoundBankCache.Read(SoundBankCache.Write(fixture.Bank, KeyA), KeyA, out var stale);

        Assert.False(stale);
        AssertSame(fixture.Bank, back);
    }

    [Fact]
    public void The_first_load_builds_and_caches_and_the_next_reads_the_cache()
    {
        var first = Load(KeyA);
        var second = Load(KeyA);

        Assert.Equal(1, _builds);
        Assert.True(File.Exists(CacheFile));
        AssertSame(first, second);
        // The cache file must be alone in the folder, so a temporary file left behind by writing
        // would fail here.
        Assert.Equal([SoundBankCache.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_cache_made_under_another_key_is_not_served_but_made_anew()
    {
        Load(KeyA);
        // Null with stale set means the file belongs to another key, as opposed to one that reads
        // well.
        Assert.Null(SoundBankCache.Read(File.ReadAllBytes(CacheFile), KeyB, out var stale));
        Assert.True(stale);

        // Other samples than the first load's, so that serving the old cache would show in the
        // sound as well as in the count.
        var bank = Load(KeyB, samples: [7, 8, 9]);

        Assert.Equal(2, _builds);
        Assert.Equal([7, 8, 9], bank.Events[0].Sound.Samples.ToArray());
        AssertSame(bank, SoundBankCache.Read(File.ReadAllBytes(CacheFile), KeyB, out _));
    }

    public static TheoryData<string> Damages => ["a sample changed", "cut short", "empty", "one byte added", "text", "a folder"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_is_made_anew_and_never_played(string damage)
    {
        var good = Load(KeyA);
        var bytes = File.ReadAllBytes(CacheFile);
        switch (damage)
        {
            case "a sample changed":
                // Flips one bit and keeps the length, so the damage cannot be noticed from the
                // file's size.
                bytes[bytes.Length - 40] ^= 0x10;
                File.WriteAllBytes(CacheFile, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(CacheFile, bytes[..(bytes.Length / 2)]);
                break;
            case "empty":
                File.WriteAllBytes(CacheFile, []);
                break;
            case "one byte added":
                File.WriteAllBytes(CacheFile, [.. bytes, 0]);
                break;
            case "text":
                File.WriteAllText(CacheFile, "{ \"music\": \"loud\" }");
                break;
            case "a folder":
                File.Delete(CacheFile);
                Directory.CreateDirectory(CacheFile);
                break;
        }

        var bank = Load(KeyA);

        // One build made the good cache and the second replaced the damaged one.
        Assert.Equal(2, _builds);
        AssertSame(good, bank);
        if (damage != "a folder")
        {
            // Written back whole: the next start reads it.
            Load(KeyA);
            Assert.Equal(2, _builds);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_gives_the_sounds()
    {
        // A plain file takes the folder's name, so the folder cannot be created. It is deleted
        // below because Dispose removes only a directory.
        File.WriteAllText(_dir, "a file where the folder belongs");
        try
        {
            var bank = Load(KeyA);

            Assert.Equal(1, _builds);
            Assert.Single(bank.Events);
        }
        finally
        {
            File.Delete(_dir);
        }
    }

    private AudioBank Load(byte[] key, short[]? samples = null) =>
        SoundBankCache.Load(_dir, key, () =>
        {
            _builds++;
            var bank = new AudioBank();
            bank.Add("event:/Tone", new SoundData(samples ?? [0, 1000, -1000, 2000, -2000, 0, 300, -300, 0, 12, -12, 1, 0, 5, -5, 0], 44100), isLooping: true);
            return bank;
        });

    private static void AssertSame(AudioBank expected, AudioBank? actual)
    {
        Assert.NotNull(actual);
        // Comparing the event lists first also proves equal counts, which the indexing below
        // relies on.
        Assert.Equal(expected.Events.Select(e => (e.Path, e.Id, e.IsLooping, e.Sound.SampleRate)), actual.Events.Select(e => (e.Path, e.Id, e.IsLooping, e.Sound.SampleRate)));
        for (var i = 0; i < expected.Events.Count; i++)
        {
            Assert.True(expected.Events[i].Sound.Samples.SequenceEqual(actual.Events[i].Sound.Samples), expected.Events[i].Path);
        }
    }

    /// <summary>
    /// Seed 1 gives 0, 1, 2 up to 31 and seed 2 gives 0, 2, 4 up to 62, so the two keys differ from
    /// the second byte on.
    /// </summary>
    private static byte[] Key(byte seed) => [.. Enumerable.Range(0, 32).Select(i => (byte)(i * seed))];
}
