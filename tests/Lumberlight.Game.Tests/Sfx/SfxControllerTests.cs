/*
 * Pins down how one-shot effects are played: when the volume silences them, how paths are cached
 * as ids, where pitch and choice draw their randomness, and when instances are released. Tests
 * call the static SfxController inside a frame and judge it by the recorded audio calls, its Guids
 * cache, the instance count and the captured log. Those are shared static state, so the host and
 * audio are set up again for each test. The host gets a fixed seed, which lets a test replay the
 * game's random sequence with a RandomSource of its own.
 */
using Game.Scripts;
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Game.Tests.Sfx;

public sealed class SfxControllerTests : IDisposable
{
    private const int Seed = 11;

    private readonly GameHost _host = new(new GameHostOptions { Seed = Seed });
    private readonly RecordingAudioBackend _audio = TestBank.Install();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Costs one frame of zero length, so starting an effect does not use up any of its playing
    /// time.
    /// </summary>
    private void Play(Action play) => InFrame.Run(_host, play);

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void SoundOff_CreatesNothingAndCachesNothing(float volume)
    {
        GameSettings.SoundVolume = volume;

        Play(() => SfxController.PlaySfx(TestBank.Torch, 0f));
        Play(() => SfxController.PlayRandomSfx(0.2f, TestBank.Chop1, TestBank.Chop2));
        Play(() => SfxController.PlaySfx("event:/Unknown", 0.2f));

        Assert.Empty(_audio.Calls);
        Assert.Equal(0, AudioSystem.InstanceCount);
        // With sound on, the unknown path would leave a cache entry and a warning. Finding neither
        // shows that the volume is checked before the path is looked up.
        Assert.Empty(SfxController.Guids);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void SoundOff_LetsPlayingEffectsGoOn()
    {
        Play(() => SfxController.PlaySfx(TestBank.Torch, 0f));
        // Muted only after the effect has started: the volume decides whether a play begins and
        // does not reach instances already playing.
        GameSettings.SoundVolume = 0f;
        _host.RunFrames(3);

        Assert.Empty(_audio.CallsOf(AudioCallKind.Stop));
        Assert.Equal(1, AudioSystem.InstanceCount);
    }

    [Fact]
    public void ThePathIsLookedUpOnceThenTheCachedIdIsUsed()
    {
        Play(() => SfxController.PlaySfx(TestBank.Chop1, 0f));
        Assert.Equal(AudioBank.GuidFromPath(TestBank.Chop1), SfxController.Guids[TestBank.Chop1]);

        // A changed cache entry is followed: the path is not looked up again.
        SfxController.Guids[TestBank.Chop1] = AudioBank.GuidFromPath(TestBank.Torch);
        Play(() => SfxController.PlaySfx(TestBank.Chop1, 0f));

        // The second play asked for Chop1 but followed the altered entry to Torch, which a fresh
        // lookup by path would not do.
        Assert.Equal([TestBank.Chop1, TestBank.Torch], _audio.CallsOf(AudioCallKind.Play).Select(c => c.Path));
    }

    [Fact]
    public void AnUnknownPathWarnsOnceAndNeverPlays()
    {
        for (var i = 0; i < 3; i++)
        {
            Play(() => SfxController.PlaySfx("event:/Unknown", 0.2f));
        }

        // Three plays give one warning because the failed lookup is cached as well, so later calls
        // find the key and stay silent.
        Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.Empty(_audio.Calls);
        Assert.Contains("event:/Unknown", SfxController.Guids.Keys);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void PitchAndRandomSourceAreUntouchedWithoutARange(float range)
    {
        // The first number of an untouched source with the host's seed. It matches
        // GameRandom.value below only if the play drew nothing from the shared sequence.
        var expected = new RandomSource(Seed).Value();

        Play(() => SfxController.PlaySfx(TestBank.Torch, range));

        Assert.Equal(1f, Assert.Single(_audio.CallsOf(AudioCallKind.Play)).Value);
        Assert.Equal(expected, GameRandom.value);
    }

    [Fact]
    public void SoundOnOrOff_TheGameDrawsTheSameRandomNumbersAfterwards()
    {
        var expected = new RandomSource(Seed);
        expected.Range(0, 2); // the choice between the two chops is drawn either way

        GameSettings.SoundVolume = 1f;
        Play(() => SfxController.PlayRandomSfx(0.2f, TestBank.Chop1, TestBank.Chop2));
        Assert.Single(_audio.CallsOf(AudioCallKind.Play));
        // The play used a pitch range of 0.2, yet the shared sequence has advanced only by the
        // choice of path. Drawing the pitch from GameRandom would shift later game results and
        // break this.
        Assert.Equal(expected.Value(), GameRandom.value);
    }

    [Fact]
    public void EachPlayGetsItsOwnPitchWithinTheRange()
    {
        for (var i = 0; i < 50; i++)
        {
            Play(() => SfxController.PlaySfx(TestBank.Chop1, 0.2f));
        }

        var pitches = _audio.CallsOf(AudioCallKind.Play).Select(c => c.Value).ToList();
        Assert.Equal(50, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        // Allows a few chance repeats among 50 pitches while ruling out one pitch being reused for
        // many plays.
        Assert.True(pitches.Distinct().Count() > 40);
        Assert.Contains(pitches, p => p < 1f);
        Assert.Contains(pitches, p => p > 1f);
    }

    [Fact]
    public void PlayRandomSfx_PlaysBothPathsAboutEquallyOften()
    {
        string[] chops = [TestBank.Chop1, TestBank.Chop2];
        for (var i = 0; i < 400; i++)
        {
            Play(() => SfxController.PlayRandomSfx(0.2f, chops));
        }

        var first = _audio.CallsOf(AudioCallKind.Play, TestBank.Chop1).Count;
        var second = _audio.CallsOf(AudioCallKind.Play, TestBank.Chop2).Count;
        Assert.Equal(400, first + second);
        // An even choice gives about 200 of 400 with a standard deviation of 10, so the bounds lie
        // five deviations out. The fixed seed also makes the result repeatable.
        Assert.InRange(first, 150, 250);
    }

    [Fact]
    public void TheInstanceIsReleasedAfterItsLengthWithoutBeingStopped()
    {
        Play(() => SfxController.PlaySfx(TestBank.Torch, 0f));
        var voice = Assert.Single(_audio.CallsOf(AudioCallKind.Play)).Voice;

        // The torch lasts 400 ms: at 0.35 s it must still be held, and the further 0.1 s below
        // passes its end.
        _host.RunSeconds(0.35f, 0.05f);
        Assert.Empty(_audio.CallsOf(AudioCallKind.Release));

        _host.RunSeconds(0.1f, 0.05f);
        // Comparing voices ties the release to the instance that was played, not just to some
        // release.
        Assert.Equal(voice, Assert.Single(_audio.CallsOf(AudioCallKind.Release)).Voice);
        Assert.Empty(_audio.CallsOf(AudioCallKind.Stop));

        // The release is recorded first; the instance count is checked only after two more frames.
        _host.RunFrames(2);
        Assert.Equal(0, AudioSystem.InstanceCount);
    }

    [Fact]
    public void ManyOverlappingEffectsAreAllReleased()
    {
        for (var i = 0; i < 20; i++)
        {
            Play(() => SfxController.PlayRandomSfx(0.2f, TestBank.Chop1, TestBank.Chop2));
            _host.RunFrames(2);
        }

        // Longer than either chop (300 and 250 ms), so even the last effect started has run out by
        // the checks.
        _host.RunSeconds(1f);

        Assert.Equal(20, _audio.CallsOf(AudioCallKind.Release).Count);
        Assert.Equal(0, AudioSystem.InstanceCount);
    }

    [Fact]
    public void StopSfx_FadesOutAndReleases()
    {
        var instance = AudioSystem.CreateInstance(TestBank.Torch);
        instance.Start();

        SfxController.StopSfx(instance);

        // No frame has run since StopSfx, so both the stop and the release must be issued during
        // the call itself.
        Assert.Single(_audio.CallsOf(AudioCallKind.Stop));
        Assert.Single(_audio.CallsOf(AudioCallKind.Release));
    }

    [Fact]
    public void FreshHostEmptiesTheCache()
    {
        Play(() => SfxController.PlaySfx(TestBank.Torch, 0f));

        // Created while the first host still exists: constructing a host is enough to clear the
        // static cache, so ids from an earlier bank do not carry over.
        using var next = new GameHost();

        Assert.Empty(SfxController.Guids);
    }
}
