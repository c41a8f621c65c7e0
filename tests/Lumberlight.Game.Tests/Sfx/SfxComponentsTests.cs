/*
 * Checks that the components which tie engine events to sound effects ask for the right sounds. A
 * test builds an object on a live host, triggers it through a click or an animation clip, and then
 * reads the calls kept by the recording backend. The host and the backend are made anew for each
 * test, and clicks go through InFrame because the sound code expects to run inside a frame.
 */
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.UI;

namespace Lumberlight.Game.Tests.Sfx;

public sealed class SfxComponentsTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly RecordingAudioBackend _audio = TestBank.Install();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ButtonSfx_PlaysItsPathOnEveryClick()
    {
        var obj = new GameObject("button");
        // Inactive while it is assembled, so the path and pitch range are already set when the
        // components first become active.
        obj.SetActive(false);
        var button = obj.AddComponent<Button>();
        var sfx = obj.AddComponent<ButtonSfx>();
        sfx.sfxPath = TestBank.Torch;
        sfx.maxPitchRange = 0f;
        obj.SetActive(true);

        InFrame.Run(_host, button.onClick.Invoke);
        InFrame.Run(_host, button.onClick.Invoke);

        var plays = _audio.CallsOf(AudioCallKind.Play, TestBank.Torch);
        Assert.Equal(2, plays.Count);
        // With a pitch range of 0 the recorded value is exactly 1, the unchanged pitch.
        Assert.All(plays, p => Assert.Equal(1f, p.Value));
    }

    [Fact]
    public void ButtonSfx_ReadsItsFieldsAtClickTime()
    {
        var obj = new GameObject("button");
        var button = obj.AddComponent<Button>();
        var sfx = obj.AddComponent<ButtonSfx>();
        sfx.sfxPath = TestBank.Chop2;

        // The path was set after the component was added to an active object, so the play proves
        // it is read on the click and not captured earlier.
        InFrame.Run(_host, button.onClick.Invoke);

        Assert.Single(_audio.CallsOf(AudioCallKind.Play, TestBank.Chop2));
    }

    [Fact]
    public void ButtonSfx_WithoutAButtonOnlyWarns()
    {
        using var log = new LogCapture();

        new GameObject("no button").AddComponent<ButtonSfx>();

        Assert.True(log.Contains("no button", LogLevel.Warning));
    }

    [Fact]
    public void FootstepsSfx_PlaysOnceForEveryFootContactOfTheRunClip()
    {
        var bank = new AudioBank();
        bank.Add("event:/Step", new SoundData(new short[100], 1000));
        // Swaps in a bank that knows the step event but keeps the same recorder, so the assertions
        // still see the calls.
        AudioSystem.Initialize(bank, _audio);

        var clip = new AnimationClip("Run", 0.6f, null, isLooping: true);
        clip.AddEvent(0.15f, "PlaySfx");
        clip.AddEvent(0.45f, "PlaySfx");
        var controller = new AnimatorController();
        controller.defaultState = controller.AddState("Run", clip);

        var runner = new GameObject("runner");
        runner.AddComponent<Animator>().controller = controller;
        runner.AddComponent<FootstepsSfx>();

        // Two passes of the 0.6 s loop: contacts fall at 0.15, 0.45, 0.75 and 1.05 s, which gives
        // the four plays expected below.
        _host.RunSeconds(1.2f, 0.02f);

        var steps = _audio.CallsOf(AudioCallKind.Play, "event:/Step");
        Assert.Equal(4, steps.Count);
        Assert.All(steps, s => Assert.InRange(s.Value, 0.8f, 1.2f));
    }
}
