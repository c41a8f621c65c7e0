/*
 * Runs HeadlessLoop inside the test process and checks its timing against sound and start-up work.
 * Each test builds a ShellSession from a host, options with a frame limit, and quit signals, then
 * calls Run, which returns when the limit is reached or throws. What happened inside is seen
 * through a component in the scene, a frame hook, or the session's frame count. The task in
 * BeforeLoop must be finished before the first frame.
 */
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Desktop.Tests.Shell;

public sealed class HeadlessLoopTests
{
    private const string Event = "event:/OneSecond";

    /// <summary>Starts a one-second event on its first frame and notes, every frame, whether it still sounds.</summary>
    public sealed class VoiceWatch : Component
    {
        public readonly List<bool> playing = [];

        private EventInstance _voice;

        protected override void Start()
        {
            // Start comes before the component's first Update, so the voice already exists when
            // Update first asks about it.
            _voice = AudioSystem.CreateInstance(Event);
            _voice.Start();
        }

        protected override void Update() => playing.Add(_voice.IsPlaying);
    }

    [Fact]
    public void Sound_moves_on_once_per_frame_so_a_one_second_event_lasts_sixty_frames()
    {
        var bank = new AudioBank();
        // 1000 samples at 1000 per second make exactly one second of sound.
        bank.Add(Event, new SoundData(new short[1000], 1000));
        using var backend = new RecordingAudioBackend();
        using var signals = new QuitSignals();
        using var host = new GameHost(new GameHostOptions { SoundBank = bank, AudioBackend = backend });
        // The object is not handed to the host; it joins the one that exists when it is made, so
        // the host has to be created first.
        var watch = new GameObject("Watch").AddComponent<VoiceWatch>();
        var session = new ShellSession(host, new ShellOptions { Headless = true, Frames = 62 }, signals, null);

        HeadlessLoop.Run(session);

        // Frame n's Update sees the sound after n - 1 frames of audio.
        Assert.Equal(62, watch.playing.Count);
        // Index 59 is frame 60, which has 59/60 s of sound behind it; index 61 is frame 62, with
        // 61/60 s. Index 60 falls exactly on the end of the sound, where rounding could decide,
        // and is left out.
        Assert.True(watch.playing[59], "still playing after 59 frames at 60 Hz");
        Assert.False(watch.playing[61], "stopped after 61 frames at 60 Hz");
        Assert.Equal(62, backend.UpdateCount);
    }

    [Fact]
    public void The_first_frame_waits_for_what_was_starting_meanwhile()
    {
        using var signals = new QuitSignals();
        using var host = new GameHost();
        var started = false;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var starting = done.Task;
        // The work may not have begun when Run is called, so the loop itself has to wait. The flag
        // is set before the task completes, so whoever has waited for the task sees it as true.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            started = true;
            done.SetResult();
        });
        var firstFrameSawItStarted = false;
        var session = new ShellSession(host, new ShellOptions { Headless = true, Frames = 1 }, signals, null) { BeforeLoop = starting };
        session.Hooks.Add(new FirstFrameWatch(() => firstFrameSawItStarted = started));

        HeadlessLoop.Run(session);

        Assert.True(firstFrameSawItStarted);
    }

    [Fact]
    public void What_failed_while_starting_meanwhile_is_thrown_before_the_first_frame()
    {
        using var signals = new QuitSignals();
        using var host = new GameHost();
        var session = new ShellSession(host, new ShellOptions { Headless = true, Frames = 1 }, signals, null)
        {
            BeforeLoop = Task.Run(() => throw new InvalidOperationException("the workers did not start")),
        };

        // Throws accepts this exact type only. The loop must pass on the task's own exception, not
        // an AggregateException around it as Task.Wait would throw.
        var e = Assert.Throws<InvalidOperationException>(() => HeadlessLoop.Run(session));

        Assert.Equal("the workers did not start", e.Message);
        Assert.Equal(0, session.Frame);
    }

    /// <summary>
    /// Calls the action before the first frame only and leaves the frame time untouched. Done stays
    /// false, so the run's length is left to the frame limit.
    /// </summary>
    private sealed class FirstFrameWatch(Action beforeFirstFrame) : IFrameHook
    {
        private bool _seen;

        public bool Done => false;

        public void BeforeFrame(GameHost host, ref float deltaTime, bool focused)
        {
            if (!_seen)
            {
                _seen = true;
                beforeFirstFrame();
            }
        }

        public void AfterFrame(GameHost host)
        {
        }

        public int Finish(GameHost host) => 0;
    }
}
