using Lumberlight.Content.Sounds;
using Lumberlight.Engine.Audio;
using Lumberlight.Tests.Shared;
using Kind = Lumberlight.Tests.Shared.SpecialFile.Kind;

namespace Lumberlight.Content.Tests.Sounds;

/// <summary>What a user's machine can have where the sound cache goes: start-up neither waits on it nor fails.</summary>
public sealed class SoundBankCacheSpecialFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lumberlight-sound-cache-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(Kind.NamedPipe)] // a plain open waits for a writer that never comes
    [InlineData(Kind.CharacterDevice)]
    [InlineData(Kind.Oversized)]
    public async Task A_cache_path_that_is_no_plain_file_gives_the_sounds_at_once_and_a_good_cache_next_time(Kind kind)
    {
        if (!SpecialFile.CanMake(kind))
        {
            return;
        }

        var path = Path.Combine(_dir, SoundBankCache.FileName);
        SpecialFile.Make(kind, path);
        var key = new byte[32];
        var builds = 0;
        AudioBank Build()
        {
            builds++;
            var bank = new AudioBank();
            bank.Add("event:/Tone", new SoundData([0, 900, -900, 0], 44100), isLooping: false);
            return bank;
        }

        var bank = await Task.Run(() => SoundBankCache.Load(_dir, key, Build)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("event:/Tone", Assert.Single(bank.Events).Path);

        // The odd file was replaced by a whole cache, which the next start reads.
        var again = await Task.Run(() => SoundBankCache.Load(_dir, key, Build)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([0, 900, -900, 0], Assert.Single(again.Events).Sound.Samples.ToArray());
        Assert.Equal(1, builds);
    }
}
