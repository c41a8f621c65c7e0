/*
 * Checks the order in which sounds are sought: the data folder's cache, then the shipped file,
 * then a build. Ship and Cache write banks into two folders under one temporary root, Damage
 * spoils a file, and Load runs the cache over both. The shipped, cached and built banks carry
 * different samples, so the samples of the result tell where it came from, while _builds counts
 * the builds. Warnings shows which detours were logged.
 */
using Lumberlight.Content.Sounds;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Tests.Sounds;

/// <summary>The sounds the build ships beside the executable, and how they stand to the data folder's own cache.</summary>
public sealed class SoundBankShippedTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>, IDisposable
{
    /// <summary>
    /// The two keys differ from their first byte, 1 against 2, and stand for the running code and
    /// for other code.
    /// </summary>
    private static readonly byte[] Key = [.. Enumerable.Range(0, 32).Select(i => (byte)(3 * i + 1))];
    private static readonly byte[] OtherKey = [.. Enumerable.Range(0, 32).Select(i => (byte)(5 * i + 2))];
    private static readonly short[] ShippedSamples = [0, 500, -500, 800, -800, 0];
    private static readonly short[] CachedSamples = [0, 70, -70, 0];
    private static readonly short[] BuiltSamples = [0, 3000, -3000, 0];

    private readonly string _root = Directory.CreateTempSubdirectory("lumberlight-shipped-sounds-").FullName;
    /// <summary>
    /// Created with the test instance, so it is listening before any sounds are loaded.
    /// </summary>
    private readonly LogCapture _log = new();
    private int _builds;

    /// <summary>
    /// Neither this folder nor the game folder exists until Ship, Cache or the code under test
    /// creates it.
    /// </summary>
    private string DataDir => Path.Combine(_root, "data");

    private string GameDir => Path.Combine(_root, "game");

    private string CacheFile => Path.Combine(DataDir, SoundBankCache.FileName);

    private string ShippedFile => Path.Combine(GameDir, SoundBankCache.ShippedFileName);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_data_folder_without_a_cache_reads_the_shipped_sounds_and_writes_nothing()
    {
        Ship(Key);

        var bank = Load();

        Assert.Equal(0, _builds);
        Assert.Equal(ShippedSamples, Samples(bank));
        // A missing folder and an empty one both pass; what counts is that no entry was written.
        Assert.False(Directory.Exists(DataDir) && Directory.EnumerateFileSystemEntries(DataDir).Any(), "the data folder was written");
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Without_a_data_folder_the_shipped_sounds_serve()
    {
        Ship(Key);

        // With null for the data folder there is no cache to read or write, so the shipped file is
        // the one source before a build.
        var bank = SoundBankCache.Load(null, GameDir, Key, Build);

        Assert.Equal(0, _builds);
        Assert.Equal(ShippedSamples, Samples(bank));
    }

    [Fact]
    public void The_data_folders_own_cache_wins_over_the_shipped_file()
    {
        Ship(Key);
        Cache(Key, CachedSamples);

        var bank = Load();

        Assert.Equal(0, _builds);
        Assert.Equal(CachedSamples, Samples(bank));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_shipped_file_made_by_other_code_is_passed_by_quietly_and_the_sounds_are_made_and_cached()
    {
        Ship(OtherKey);

        var bank = Load();

        Assert.Equal(1, _builds);
        Assert.Equal(BuiltSamples, Samples(bank));
        // A file under another key is an expected case after a change of code, not damage, so it
        // must not warn.
        Assert.Empty(Warnings());

        // The next start reads the data folder's new cache.
        Assert.Equal(BuiltSamples, Samples(Load()));
        Assert.Equal(1, _builds);
    }

    /// <summary>
    /// Pairs each kind of damage with the end of the warning it must cause; a folder in the file's
    /// place has a wording of its own.
    /// </summary>
    public static TheoryData<string, string> ShippedDamages => new()
    {
        { "a sample changed", "are damaged; they are made anew." },
        { "cut short", "are damaged; they are made anew." },
        { "text", "are damaged; they are made anew." },
        { "a folder", "cannot be read (it is a folder, not a file); they are made anew." },
    };

    [Theory]
    [MemberData(nameof(ShippedDamages))]
    public void A_damaged_shipped_file_is_never_played_the_sounds_are_made_with_a_warning(string damage, string says)
    {
        Ship(Key);
        Damage(ShippedFile, damage);

        var bank = Load();

        Assert.Equal(1, _builds);
        Assert.Equal(BuiltSamples, Samples(bank));
        // Comparing the whole list demands exactly one warning, with the path and the wording.
        Assert.Equal([$"Sounds: the shipped sounds in '{ShippedFile}' {says}"], Warnings());
        // The rebuilt sounds must also have reached the data folder under the current key, or the
        // next start would build again.
        Assert.Equal(BuiltSamples, Samples(SoundBankCache.Read(File.ReadAllBytes(CacheFile), Key, out _)!));
    }

    [Theory]
    [InlineData("a sample changed", true)]
    [InlineData("made by other code", false)]
    public void A_cache_that_is_no_good_gives_way_to_the_shipped_sounds_which_take_its_place(string damage, bool warns)
    {
        Ship(Key);
        // The stale case is a whole file written under the other key, so it needs no damage and
        // brings no warning.
        Cache(damage == "made by other code" ? OtherKey : Key, CachedSamples);
        if (damage != "made by other code")
        {
            Damage(CacheFile, damage);
        }

        var bank = Load();

        Assert.Equal(0, _builds);
        Assert.Equal(ShippedSamples, Samples(bank));
        Assert.Equal(warns ? [$"Sounds: the cached sounds in '{CacheFile}' are damaged; they are made anew."] : [], Warnings());
        // The bad cache is replaced by the shipped file byte for byte, so the next start finds a
        // good cache first.
        Assert.Equal(File.ReadAllBytes(ShippedFile), File.ReadAllBytes(CacheFile));
    }

    [Fact]
    public void The_written_shipped_file_holds_the_games_own_sounds_under_the_games_key()
    {
        // The folder is missing on purpose: writing the shipped file has to create it.
        var path = Path.Combine(GameDir, "not yet there", SoundBankCache.ShippedFileName);

        Assert.True(SoundBankCache.TryWriteShipped(path, out var problem), problem);

        // The data folder holds no cache, so with no build counted the sounds can only have come
        // from the file just written.
        var bank = SoundBankCache.Load(DataDir, Path.GetDirectoryName(path), SoundBankCache.GameKey, Build);
        Assert.Equal(0, _builds);
        Assert.Equal(fixture.Bank.Events.Select(e => (e.Path, e.Id, e.IsLooping, e.Sound.SampleRate)), bank.Events.Select(e => (e.Path, e.Id, e.IsLooping, e.Sound.SampleRate)));
        for (var i = 0; i < bank.Events.Count; i++)
        {
            Assert.True(fixture.Bank.Events[i].Sound.Samples.SequenceEqual(bank.Events[i].Sound.Samples), bank.Events[i].Path);
        }

        // Nothing but the finished file may remain, so a leftover temporary file would fail.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_shipped_file_that_cannot_be_written_says_why()
    {
        // A plain file stands where the path needs a folder, so the write cannot succeed.
        File.WriteAllText(Path.Combine(_root, "a file"), "where a folder should be");

        Assert.False(SoundBankCache.TryWriteShipped(Path.Combine(_root, "a file", SoundBankCache.ShippedFileName), out var problem));
        Assert.NotEmpty(problem);
    }

    private AudioBank Load() => SoundBankCache.Load(DataDir, GameDir, Key, Build);

    private AudioBank Build()
    {
        _builds++;
        return Bank(BuiltSamples);
    }

    private void Ship(byte[] key)
    {
        Directory.CreateDirectory(GameDir);
        // Written through the cache's own format, so the file is whole and differs from a current
        // one only by its key and samples.
        File.WriteAllBytes(ShippedFile, SoundBankCache.Write(Bank(ShippedSamples), key));
    }

    private void Cache(byte[] key, short[] samples)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(CacheFile, SoundBankCache.Write(Bank(samples), key));
    }

    private static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "a sample changed":
                // One flipped bit leaves the length as it was, so the content itself has to be
                // checked to notice it.
                bytes[bytes.Length - 40] ^= 0x10;
                File.WriteAllBytes(path, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "text":
                File.WriteAllText(path, "{ \"music\": \"loud\" }");
                break;
            case "a folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>
    /// Keeps only messages with the sounds' prefix, so a warning from elsewhere in the engine does
    /// not upset the comparisons.
    /// </summary>
    private string[] Warnings() => [.. _log.Messages(LogLevel.Warning).Where(m => m.StartsWith("Sounds:", StringComparison.Ordinal))];

    private static AudioBank Bank(short[] samples)
    {
        var bank = new AudioBank();
        bank.Add("event:/Tone", new SoundData(samples, 44100), isLooping: false);
        return bank;
    }

    /// <summary>
    /// Also asserts that the bank holds exactly one event, as the banks made here do.
    /// </summary>
    private static short[] Samples(AudioBank bank) => Assert.Single(bank.Events).Sound.Samples.ToArray();
}
