/*
 * Follows sound instances through creation, play, pitch, fade, stop and release, by way of the
 * static AudioSystem. Most tests first make an AudioFixture, whose host supplies the bank and the
 * recording backend that AudioSystem then uses. They check two sides: what the instance handle
 * reports, and which calls reached the backend. Sounds move on only as frames run or Advance is
 * called, so lengths are checked in simulated time. Other tests cover a host that has been
 * replaced or disposed.
 */
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.Tests.Support;

namespace Lumberlight.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void Unknown_path_warns_once_and_gives_the_empty_instance()
    {
        using var audio = new AudioFixture();
        using var log = new LogCapture();

        var id = AudioSystem.PathToGuid("event:/Missing");
        // The failed look-up has already warned; creating from the empty id must not add a second
        // warning.
        var instance = AudioSystem.CreateInstance(id);

        Assert.Equal(Guid.Empty, id);
        Assert.Equal(default, instance);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("\"event:/Missing\"", warning, StringComparison.Ordinal);
        // The warning was counted above, so these two calls are checked only for giving invalid
        // instances and leaving none alive.
        Assert.False(AudioSystem.CreateInstance("event:/Missing").IsValid);
        Assert.False(AudioSystem.CreateInstance(Guid.NewGuid()).IsValid);
        Assert.Equal(0, AudioSystem.InstanceCount);
    }

    [Fact]
    public void Empty_and_freed_instances_take_every_operation_harmlessly()
    {
        using var audio = new AudioFixture();
        var freed = AudioSystem.CreateInstance(AudioFixture.Effect);
        // Never started, so this frees it at once and leaves a stale handle to test beside the
        // default one.
        freed.Release();
        // Forgets what creating the instance recorded, so that the empty list at the end speaks
        // for the loop alone.
        audio.Backend.Clear();

        foreach (var instance in new[] { default(EventInstance), freed })
        {
            instance.Start();
            instance.Stop(StopMode.AllowFadeout);
            instance.Stop(StopMode.Immediate);
            instance.Release();
            instance.Release();

            Assert.False(instance.IsValid);
            Assert.False(instance.IsPlaying);
            Assert.False(instance.SetPitch(1.5f));
            Assert.False(instance.GetPitch(out var pitch));
            // A failed read still sets its out value, to the normal pitch of 1.
            Assert.Equal(1f, pitch);
            Assert.False(instance.GetDescription(out var description));
            Assert.Null(description);
        }

        Assert.Empty(audio.Backend.Calls);
        // A stale handle does not turn into the default one, so comparing with default does not
        // tell whether it is alive; IsValid does.
        Assert.NotEqual(default, freed);
    }

    [Fact]
    public void Pitch_round_trips_and_reaches_the_backend()
    {
        using var audio = new AudioFixture();
        var instance = AudioSystem.CreateInstance(AudioFixture.Effect);

        Assert.True(instance.GetPitch(out var initial));
        Assert.Equal(1f, initial);
        Assert.True(instance.SetPitch(initial + 0.2f));
        instance.Start();
        Assert.True(instance.SetPitch(0.8f));

        Assert.True(instance.GetPitch(out var pitch));
        Assert.Equal(0.8f, pitch);
        // The pitch set before Start travels with the Play call as 1 + 0.2 = 1.2; only the change
        // made while playing is sent as a SetPitch call.
        Assert.Equal(1.2f, Assert.Single(audio.Backend.CallsOf(AudioCallKind.Play, AudioFixture.Effect)).Value);
        Assert.Equal(0.8f, Assert.Single(audio.Backend.CallsOf(AudioCallKind.SetPitch, AudioFixture.Effect)).Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Pitch_that_is_not_a_positive_number_is_refused(float value)
    {
        using var audio = new AudioFixture();
        var instance = AudioSystem.CreateInstance(AudioFixture.Effect);

        Assert.False(instance.SetPitch(value));
        // A refused value leaves the earlier pitch in place. NaN needs its own care in such a
        // check, since value <= 0 is false for it.
        Assert.True(instance.GetPitch(out var pitch));
        Assert.Equal(1f, pitch);
    }

    [Fact]
    public void Released_while_playing_plays_to_its_end_then_is_freed()
    {
        using var audio = new AudioFixture();
        var instance = AudioSystem.CreateInstance(AudioFixture.Effect);
        instance.Start();
        // Releasing a playing instance only lets it go once it has ended; the second call must
        // change nothing.
        instance.Release();
        instance.Release();

        // 0.2 s is short of the effect's 0.25 s, so the handle still answers; the further 0.1 s
        // below takes it past the end.
        audio.Run(0.2);
        Assert.True(instance.IsValid);
        Assert.True(instance.IsPlaying);
        Assert.True(instance.GetDescription(out var description));
        Assert.Equal(250, description.LengthMilliseconds);

        audio.Run(0.1);
        Assert.False(instance.IsValid);
        Assert.Equal(0, AudioSystem.InstanceCount);
        Assert.Single(audio.Backend.CallsOf(AudioCallKind.Release, AudioFixture.Effect));
        // The sound ran out by itself, so the backend sees one Release and no Stop.
        Assert.Empty(audio.Backend.CallsOf(AudioCallKind.Stop));
    }

    [Fact]
    public void Higher_pitch_ends_sooner()
    {
        using var audio = new AudioFixture();
        var fast = AudioSystem.CreateInstance(AudioFixture.Effect);
        var normal = AudioSystem.CreateInstance(AudioFixture.Effect);
        fast.SetPitch(2f);
        fast.Start();
        normal.Start();

        // At pitch 2 the 0.25 s effect lasts 0.125 s, so 0.15 s falls between the two ends.
        audio.Run(0.15);

        Assert.False(fast.IsPlaying);
        Assert.True(normal.IsPlaying);
    }

    [Fact]
    public void Unplayed_instance_is_freed_on_release_without_reaching_the_backend()
    {
        using var audio = new AudioFixture();
        var instance = AudioSystem.CreateInstance(AudioFixture.Effect);

        instance.Release();

        Assert.False(instance.IsValid);
        // The backend has a voice to release only once an instance has been started.
        Assert.Empty(audio.Backend.CallsOf(AudioCallKind.Release));
    }

    [Fact]
    public void Looping_music_plays_until_stopped_then_fades_and_is_freed()
    {
        using var audio = new AudioFixture();
        var music = AudioSystem.CreateInstance(AudioFixture.Loop);
        music.Start();
        // Five times the length of the one-second loop, so it must have wrapped round.
        audio.Run(5);
        Assert.True(music.IsPlaying);

        // Stopping and releasing twice, as turning the music off twice does.
        for (var i = 0; i < 2; i++)
        {
            music.Stop(StopMode.AllowFadeout);
            music.Release();
        }

        // A fading instance still counts as playing and is freed only when the fade is over.
        Assert.True(music.IsPlaying);
        audio.Run(AudioSystem.FadeOutSeconds + 0.05);
        Assert.False(music.IsValid);
        // The second Stop neither reached the backend nor began the fade anew, or there would be
        // two calls here.
        var stop = Assert.Single(audio.Backend.CallsOf(AudioCallKind.Stop, AudioFixture.Loop));
        Assert.Equal(AudioSystem.FadeOutSeconds, stop.Value);
        Assert.Single(audio.Backend.CallsOf(AudioCallKind.Release, AudioFixture.Loop));
    }

    [Fact]
    public void Immediate_stop_ends_a_fade_at_once_and_a_stopped_instance_can_start_again()
    {
        using var audio = new AudioFixture();
        var music = AudioSystem.CreateInstance(AudioFixture.Loop);
        music.Start();
        music.Stop(StopMode.AllowFadeout);
        // An immediate stop cuts the running fade short and is sent on as a fade of 0 seconds.
        music.Stop(StopMode.Immediate);

        Assert.False(music.IsPlaying);
        // Stopping does not free an instance; only Release does, which is why it can be started
        // again below.
        Assert.True(music.IsValid);
        Assert.Equal([AudioSystem.FadeOutSeconds, 0f], audio.Backend.CallsOf(AudioCallKind.Stop).Select(c => c.Value));

        music.Start();
        audio.Run(1);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Instances_of_one_event_overlap_as_separate_voices_and_the_event_loads_once()
    {
        using var audio = new AudioFixture();
        var first = AudioSystem.CreateInstance(AudioFixture.Effect);
        first.Start();
        audio.Run(0.1);
        var second = AudioSystem.CreateInstance(AudioFixture.Effect);
        second.Start();
        // By now the first has had 0.3 s and is over, while the second has had 0.2 of its 0.25 s.
        audio.Run(0.2);

        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.NotEqual(first, second);
        var plays = audio.Backend.CallsOf(AudioCallKind.Play);
        Assert.Equal(2, plays.Select(c => c.Voice).Distinct().Count());
        // Both voices share the event's loaded samples.
        Assert.Single(audio.Backend.CallsOf(AudioCallKind.Load, AudioFixture.Effect));
    }

    [Fact]
    public void A_new_host_has_its_own_sound_without_the_old_bank_or_instances()
    {
        // Making the second host below makes this one quit, as HasQuit confirms, so it is not
        // disposed here.
        var audio = new AudioFixture();
        var music = AudioSystem.CreateInstance(AudioFixture.Loop);
        music.Start();

        using var fresh = new GameHost();

        Assert.True(audio.Host.HasQuit);
        Assert.False(music.IsValid);
        // Given no bank or backend, a host falls back to the silent backend, and the old bank's
        // events are unknown to it.
        Assert.IsType<NullAudioBackend>(AudioSystem.Backend);
        Assert.Same(fresh.Audio, fresh.FindSystem<AudioWorld>());
        using var log = new LogCapture();
        Assert.False(AudioSystem.CreateInstance(AudioFixture.Loop).IsValid);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_host_nothing_sounds_and_nothing_throws()
    {
        // Making and disposing a host leaves none current, whatever ran before this test.
        new GameHost().Dispose();
        Assert.Null(GameHost.Current);

        var instance = AudioSystem.CreateInstance("event:/Anything");
        instance.Start();

        Assert.False(instance.IsValid);
        Assert.Equal(0, AudioSystem.InstanceCount);
        // Playing without a host is ignored, but setting up the sound needs a host to hold it and
        // so throws.
        Assert.Throws<InvalidOperationException>(() => AudioSystem.Initialize(new AudioBank(), new NullAudioBackend()));
    }

    [Fact]
    public void Update_does_not_allocate()
    {
        using var audio = new AudioFixture();
        // Four effects and four loops, each released while playing: the effects free themselves,
        // while the loops go on and give the measured updates work to do.
        for (var i = 0; i < 8; i++)
        {
            var instance = AudioSystem.CreateInstance(i % 2 == 0 ? AudioFixture.Effect : AudioFixture.Loop);
            instance.Start();
            instance.Release();
        }

        // Past the effects' end, so the voices they free are already back in the spare list.
        audio.Advance(0.3f);
        Assert.Equal(0, Allocations.Measure(() =>
        {
            // One second in all, so each loop also passes its end while being measured.
            for (var i = 0; i < 60; i++)
            {
                audio.Advance(1f / 60);
            }
        }));
    }
}
