/*
 * Counts the step sounds of a player held in its run animation, using a recording audio backend
 * that must be in place before the player is created.
 */
using Game.Scripts;
using Game.Scripts.SFX;
using Lumberlight.Content.Prefabs;
using Lumberlight.Content.Sounds;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Tests.Prefabs;

public sealed class PlayerFootstepsTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheRunningPlayerPlaysAStepForEachFootContact()
    {
        var audio = new RecordingAudioBackend();
        AudioSystem.Initialize(SoundBankBuilder.Build(), audio);
        var player = EngineObject.Instantiate(new GamePrefabs().Player);
        Assert.NotNull(player.GetComponent<FootstepsSfx>());

        // Without a joystick the controller would stop the run; hold it running by hand.
        player.GetComponent<SimplePlayerController>()!.enabled = false;
        var animator = player.GetComponent<Animator>()!;
        animator.SetBool("Run", true);
        _host.RunFrame(1f / 60f);
        // Drops whatever start-up and the first running frame played, so the count covers the next
        // 1.2 s alone.
        audio.Clear();

        _host.RunSeconds(1.2f);

        // The run clip lasts 0.6 s with two contacts.
        Assert.InRange(audio.CallsOf(AudioCallKind.Play, SoundEvents.Step).Count, 3, 4);
        Assert.Empty(audio.CallsOf(AudioCallKind.Play, SoundEvents.Chop1));
    }
}
