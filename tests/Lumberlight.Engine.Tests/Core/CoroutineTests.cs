/*
 * Checks in which frame coroutines and delayed tasks resume, and what ends them. The small
 * components here log a label with Time.frameCount, so one list shows both the order and the frame
 * of each step. Tests start a routine, step _host by fixed frames of 0.25 or 1/60 s and compare
 * the log. Frame 0 is the time before the first RunFrame.
 */
using System.Collections;

namespace Lumberlight.Engine.Tests.Core;

public sealed class CoroutineTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component
    {
        public readonly List<string> Log = [];

        public IEnumerator Steps()
        {
            Log.Add("start@" + Time.frameCount);
            yield return null;
            Log.Add("next@" + Time.frameCount);
            yield return new WaitForSeconds(1f);
            Log.Add("waited@" + Time.frameCount);
        }
    }

    [Fact]
    public void Waits_follow_frames_and_scaled_seconds()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(runner.Steps());
        Assert.Equal(["start@0"], runner.Log);
        // The null yield resumes in frame 1; the one-second wait begun there takes four frames of
        // 0.25 s and ends in frame 5.
        _host.RunFrames(5, 0.25f);
        Assert.Equal(["start@0", "next@1", "waited@5"], runner.Log);
    }

    [Fact]
    public void Frozen_time_holds_a_scaled_wait()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(runner.Steps());
        _host.RunFrame(0.25f);
        Time.timeScale = 0f;
        // 25 s of real frames add no scaled time, so the wait has its whole second left and needs
        // the four frames below.
        _host.RunFrames(100, 0.25f);
        Assert.Equal(2, runner.Log.Count);
        Time.timeScale = 1f;
        _host.RunFrames(4, 0.25f);
        Assert.Equal(3, runner.Log.Count);
    }

    [Fact]
    public void Deactivating_the_object_ends_the_coroutine_but_disabling_the_component_does_not()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(runner.Steps());
        runner.enabled = false;
        _host.RunFrame(0.25f);
        Assert.Equal(2, runner.Log.Count);

        // Switched off and on with no frame between: the coroutine ends at the moment of
        // deactivation, and activating does not bring it back.
        runner.gameObject.SetActive(false);
        runner.gameObject.SetActive(true);
        _host.RunFrames(10, 0.25f);
        Assert.Equal(2, runner.Log.Count);
    }

    private sealed class Sequencer : Component
    {
        public readonly List<string> Log = [];

        /// <summary>
        /// Coroutines may be null, which counts as none.
        /// </summary>
        public int Owned => Coroutines?.Count ?? 0;

        public IEnumerator Frames(string label, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
            }

            Log.Add(label + "@" + Time.frameCount);
        }

        public IEnumerator Outer()
        {
            // Yielding the bare enumerator runs it within this coroutine, so its end and the next
            // line fall in the same frame.
            yield return Frames("nested", 1);
            Log.Add("after-nested@" + Time.frameCount);
            // Begun in frame 1, the child yields twice and ends in frame 3; the waiter goes on in
            // that frame, not the one after.
            yield return StartCoroutine(Frames("child", 2));
            Log.Add("after-child@" + Time.frameCount);
        }
    }

    private sealed class StartsInStart : Component
    {
        public readonly List<string> Log = [];

        protected override void Start() => StartCoroutine(Steps());

        private IEnumerator Steps()
        {
            Log.Add("start@" + Time.frameCount);
            yield return null;
            Log.Add("next@" + Time.frameCount);
        }
    }

    [Fact]
    public void Yield_null_from_a_coroutine_started_during_the_frame_resumes_in_the_next_frame()
    {
        var starter = new GameObject("s").AddComponent<StartsInStart>();
        _host.RunFrames(3, 0.25f);
        // Start runs within frame 1, and the routine must not be resumed again in that same frame.
        Assert.Equal(["start@1", "next@2"], starter.Log);
    }

    [Fact]
    public void Nested_routine_runs_inline_and_a_yielded_coroutine_resumes_its_waiter_in_the_frame_it_ends()
    {
        var sequencer = new GameObject("s").AddComponent<Sequencer>();
        sequencer.StartCoroutine(sequencer.Outer());
        _host.RunFrames(5, 0.25f);
        Assert.Equal(["nested@1", "after-nested@1", "child@3", "after-child@3"], sequencer.Log);
    }

    [Fact]
    public void Restarting_a_coroutine_over_and_over_keeps_only_the_running_one()
    {
        var sequencer = new GameObject("s").AddComponent<Sequencer>();
        Coroutine? current = null;
        for (var i = 0; i < 50; i++)
        {
            // On the first pass current is null, which StopCoroutine accepts.
            sequencer.StopCoroutine(current);
            // 1000 frames outlast the 50 run here, so a routine leaves the list only by being
            // stopped.
            current = sequencer.StartCoroutine(sequencer.Frames("run", 1000));
            _host.RunFrame(0.25f);
        }

        Assert.Equal(1, sequencer.Owned);
    }

    [Fact]
    public void Stopped_coroutine_does_not_resume()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var c = runner.StartCoroutine(runner.Steps());
        runner.StopCoroutine(c);
        _host.RunFrames(10, 0.25f);
        // Only "start@0" is there, logged by StartCoroutine itself before the stop.
        Assert.Single(runner.Log);
    }

    [Fact]
    public void Delayed_task_resumes_on_the_main_thread_in_host_time()
    {
        var thread = -1;
        var done = false;
        async Task Work()
        {
            await GameTask.Delay(500);
            thread = Environment.CurrentManagedThreadId;
            done = true;
        }

        Work().Forget();
        // 29 frames are 0.483 s, short of the 500 ms delay; two more make 0.517 s.
        _host.RunFrames(29, 1f / 60f);
        Assert.False(done);
        _host.RunFrames(2, 1f / 60f);
        Assert.True(done);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Failure_in_a_forgotten_task_is_logged_not_thrown()
    {
        using var log = new LogCapture();
        async Task Fail()
        {
            // The delay makes the task fail during a later frame, when the call to Fail has long
            // returned and only Forget is left to notice.
            await GameTask.Delay(10);
            throw new InvalidOperationException("late failure");
        }

        Fail().Forget("release");
        _host.RunFrames(3, 1f / 60f);
        Assert.True(log.Contains("late failure", LogLevel.Error));
    }
}
