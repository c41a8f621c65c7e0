/*
 * Checks the timing of tweens and sequences by stepping a GameHost through frames of fixed length
 * and comparing the animated values. Each test creates its objects and tweens, runs a known number
 * of frames, then works out where the timeline must stand. Steps such as 1/64 s are exact in
 * binary, which is what lets many checks compare without a tolerance. The long drift test uses an
 * inexact step instead and compares against ExpectedPulse, a separate calculation of the same
 * curve.
 */
using System.Numerics;
using Lumberlight.Engine.Tweens;
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tests.Tweens;

public sealed class SequenceTimingTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fades name only their end values, so each starts from the group's current alpha. Callers
    /// set alpha to 0 first, or the first rise would begin elsewhere.
    /// </summary>
    private static Sequence Pulse(CanvasGroup group, float pause, float up, float peak, float down) =>
        Tween.Sequence()
            .AppendInterval(pause)
            .Append(Tween.Fade(group, peak, up))
            .Append(Tween.Fade(group, 0f, down))
            .SetLoops(-1)
            .Play();

    // Pause 0.25 s, up to 0.5 over 0.125 s, down to 0 over 0.5 s: a 0.875 s loop, 56 frames of 1/64 s.
    // With the default OutQuad ease half-way through a fade is three quarters of the change.
    [Theory]
    [InlineData(10, 0f)]
    [InlineData(16, 0f)]
    [InlineData(20, 0.375f)]
    [InlineData(24, 0.5f)]
    [InlineData(40, 0.125f)]
    [InlineData(56, 0f)]
    [InlineData(56 + 8, 0f)]
    [InlineData(56 + 20, 0.375f)]
    [InlineData(56 + 24, 0.5f)]
    [InlineData((8 * 56) + 20, 0.375f)]
    [InlineData((8 * 56) + 40, 0.125f)]
    public void A_looping_pause_fade_fade_sequence_hits_exact_values(int frames, float alpha)
    {
        var group = new GameObject("frame").AddComponent<CanvasGroup>();
        group.alpha = 0f;
        Pulse(group, 0.25f, 0.125f, 0.5f, 0.5f);

        _host.RunFrames(frames, 1f / 64f);

        // After 20 frames 0.3125 s have passed, 0.0625 s into the rise: 0.75 * 0.5 = 0.375. After
        // 40 frames the fall is half done: 0.5 - 0.375 = 0.125.
        Assert.Equal(alpha, group.alpha);
    }

    [Fact]
    public void Loops_carry_the_overshoot_and_do_not_drift()
    {
        var group = new GameObject("frame").AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var sequence = Pulse(group, 0.35f, 0.1f, 0.1f, 0.4f);
        const float dt = 0.03f;
        // Each float duration is widened before adding, so the loop length is the sum of the
        // values the sequence was given, without float rounding of the total.
        double loop = (double)0.35f + 0.1f + 0.4f;
        double elapsed = 0;

        for (var frame = 1; frame <= 6000; frame++)
        {
            _host.RunFrame(dt);
            elapsed += dt;
            Assert.Equal(ExpectedPulse(elapsed % loop), group.alpha, 4);
        }

        // 6000 frames of 0.03 s make about 180 s, and 180 / 0.85 is about 211.8, so the cast
        // leaves 211 whole loops.
        Assert.Equal((int)(elapsed / loop), sequence.CompletedLoops);
    }

    [Fact]
    public void Killing_the_pulse_in_its_first_pause_leaves_the_frame_clear()
    {
        var group = new GameObject("frame").AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var pulse = Pulse(group, 0.35f, 0.1f, 0.1f, 0.4f);
        // 0.2 s ends inside the 0.35 s pause, before either fade has begun.
        _host.RunSeconds(0.2f);

        pulse.Kill();
        Tween.Fade(group, 0f, 0.4f);
        _host.RunSeconds(1f);

        Assert.Equal(0f, group.alpha);
        Assert.False(pulse.IsActive);
    }

    [Fact]
    public void A_bob_of_world_y_up_and_down_loops_without_end()
    {
        var arrow = new GameObject("arrow").transform;
        arrow.position = new Vector3(4f, 1.5f, -2f);
        Tween.Sequence()
            .Append(Tween.MoveY(arrow, 3.5f, 1f).SetEase(Ease.InOutSine))
            .Append(Tween.MoveY(arrow, 1.5f, 1f).SetEase(Ease.InOutSine))
            .SetLoops(-1);

        // 32 frames are 0.5 s, half of one move, where InOutSine is also at half: 1.5 + 0.5 * 2 =
        // 2.5. Eight samples cover two full loops.
        var expected = new[] { 2.5f, 3.5f, 2.5f, 1.5f, 2.5f, 3.5f, 2.5f, 1.5f };
        foreach (var y in expected)
        {
            _host.RunFrames(32, 1f / 64f);
            Assert.Equal(y, arrow.position.Y, 5);
        }

        // Y is blanked on both sides so that this checks X and Z alone: MoveY must leave them
        // untouched.
        Assert.Equal(new Vector3(4f, 0f, -2f), arrow.position with { Y = 0f });
    }

    [Fact]
    public void A_tween_made_during_a_frame_counts_from_that_frame()
    {
        var maker = new GameObject("maker").AddComponent<TweenMaker>();
        // Y is still 0 after three frames, and the four frames that follow supply the whole
        // second: 5 after two of them, 10 after four.
        _host.RunFrames(3, 0.25f);
        Assert.Equal(0f, maker.transform.position.Y);

        _host.RunFrames(2, 0.25f);
        Assert.Equal(5f, maker.transform.position.Y, 5);
        _host.RunFrames(2, 0.25f);
        Assert.Equal(10f, maker.transform.position.Y);
    }

    [Fact]
    public void Callbacks_and_joined_tweens_follow_the_timeline()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var calls = new List<float>();
        // Join starts b together with a, and the callback waits for the longer of the two, at 0.5
        // s. The interval then stretches one loop to 1 s.
        var sequence = Tween.Sequence()
            .Append(Tween.MoveY(a, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.MoveY(b, 2f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add(Time.time))
            .AppendInterval(0.5f)
            .SetLoops(2);
        var completed = 0;
        sequence.OnComplete(() => completed++);

        _host.RunFrames(4, 1f / 16f);
        Assert.Equal(0.5f, a.position.Y);
        Assert.Equal(2f, b.position.Y);
        // Together with the first 4 frames this makes 32, or 2 s, the end of the second loop. The
        // callback runs once per loop, OnComplete only once after the last.
        _host.RunFrames(28, 1f / 16f);

        Assert.Equal([0.5f, 1.5f], calls);
        Assert.Equal(1, completed);
        Assert.False(sequence.IsActive);
        Assert.True(sequence.IsComplete);
    }

    /// <summary>
    /// Takes the position within one loop, in seconds. The constants are floats widened to double
    /// so that the phase boundaries fall where the sequence puts them.
    /// </summary>
    private static float ExpectedPulse(double p)
    {
        const double pause = 0.35f;
        const double up = 0.1f;
        const double down = 0.4f;
        if (p < pause)
        {
            return 0f;
        }

        if (p < pause + up)
        {
            return 0.1f * Easing.Evaluate(Ease.OutQuad, (float)((p - pause) / up));
        }

        return 0.1f - (0.1f * Easing.Evaluate(Ease.OutQuad, (float)((p - pause - up) / down)));
    }

    private sealed class TweenMaker : Component
    {
        protected override void Update()
        {
            // Testing for equality makes one tween only; a range would start a new one on each
            // later frame.
            if (Time.frameCount == 3)
            {
                Tween.MoveY(transform, 10f, 1f).SetEase(Ease.Linear);
            }
        }
    }
}
