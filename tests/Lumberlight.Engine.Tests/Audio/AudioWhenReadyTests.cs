/*
 * Checks when the AudioWhenReady callback of a host is run, how often, and what becomes of its
 * failure. WhenReady counts its calls in _asked and hands out _bank and _backend, so a test can
 * tell a late request from an early or repeated one. The tests reach the sound through AudioSystem
 * or by running a frame, which also counts as a use.
 */
using System.Collections;
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.Tests.Support;

namespace Lumberlight.Engine.Tests.Audio;

/// <summary>
/// A host made while its sound bank and sound device are still being made asks for them once, when the sound is
/// first used: the first sound plays, and no look-up meets an empty bank meanwhile.
/// </summary>
public class AudioWhenReadyTests
{
    private readonly AudioBank _bank = new();
    private readonly RecordingAudioBackend _backend = new();
    private int _asked;

    public AudioWhenReadyTests()
    {
        _bank.Add(AudioFixture.Effect, AudioFixture.Tone(0.25));
    }

    /// <summary>
    /// Each label picks a case of the switch below; "frame" has none of its own and takes the
    /// default.
    /// </summary>
    public static TheoryData<string> FirstUses => ["id", "instance", "bank", "backend", "frame"];

    [Theory]
    [MemberData(nameof(FirstUses))]
    public void The_bank_and_the_backend_are_asked_for_once_at_the_first_use_of_the_sound(string firstUse)
    {
        using var host = new GameHost(new GameHostOptions { AudioWhenReady = WhenReady });
        // Making the host must not ask yet.
        Assert.Equal(0, _asked);

        switch (firstUse)
        {
            case "id":
                Assert.NotEqual(Guid.Empty, AudioSystem.PathToGuid(AudioFixture.Effect));
                break;
            case "instance":
                Assert.True(AudioSystem.CreateInstance(AudioFixture.Effect).IsValid);
                break;
            case "bank":
                Assert.Same(_bank, AudioSystem.Bank);
                break;
            case "backend":
                Assert.Same(_backend, AudioSystem.Backend);
                break;
            default:
                host.RunFrame(1f / 60);
                // The frame that first asks for the backend also updates it, so its sound does not
                // start a frame late.
                Assert.Equal(1, _backend.UpdateCount);
                break;
        }

        Assert.Equal(1, _asked);
        // More frames and a further instance must go on with the same bank and backend.
        host.RunFrames(3);
        Assert.True(AudioSystem.CreateInstance(AudioFixture.Effect).IsValid);
        Assert.Equal(1, _asked);
    }

    [Fact]
    public void The_first_sound_played_reaches_the_backend_without_a_warning()
    {
        using var host = new GameHost(new GameHostOptions { AudioWhenReady = WhenReady });
        using var log = new LogCapture();

        var instance = AudioSystem.CreateInstance(AudioFixture.Effect);
        instance.Start();

        Assert.Single(_backend.CallsOf(AudioCallKind.Load, AudioFixture.Effect));
        Assert.Single(_backend.CallsOf(AudioCallKind.Play, AudioFixture.Effect));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_bank_and_backend_given_outright_take_the_place_of_those_still_being_made()
    {
        using var host = new GameHost(new GameHostOptions { AudioWhenReady = WhenReady });
        var other = new RecordingAudioBackend();

        // Comes before any use of the sound, so the callback is never needed and _asked stays 0.
        AudioSystem.Initialize(_bank, other);
        host.RunFrame(1f / 60);

        Assert.Equal(0, _asked);
        Assert.Same(other, AudioSystem.Backend);
    }

    [Fact]
    public void A_sound_that_failed_to_be_made_is_thrown_again_at_the_end_of_the_frame_not_lost_in_a_coroutine()
    {
        using var host = new GameHost(new GameHostOptions { AudioWhenReady = static () => throw new InvalidOperationException("no sounds") });
        using var log = new LogCapture();
        var player = new GameObject("music").AddComponent<FirstSound>();
        player.StartCoroutine(player.Play());

        // The coroutine's own failure is logged and it ends; the sound's stays until the frame's end brings it out.
        var e = Assert.Throws<InvalidOperationException>(() => host.RunFrame(1f / 60));
        Assert.Equal("no sounds", e.Message);
        // The failure is kept, not cleared by being thrown once, so the next frame throws too.
        Assert.Throws<InvalidOperationException>(() => host.RunFrame(1f / 60));
    }

    private (AudioBank, IAudioBackend) WhenReady()
    {
        _asked++;
        return (_bank, _backend);
    }

    private sealed class FirstSound : Component
    {
        public IEnumerator Play()
        {
            // StartCoroutine runs a routine up to its first yield, so this puts the first use of
            // the sound inside a frame.
            yield return null;
            AudioSystem.CreateInstance(AudioFixture.Effect).Start();
        }
    }
}
