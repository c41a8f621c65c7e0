/*
 * Checks how tweens stop, what they leave behind and what they cost. Most tests start tweens on a
 * fresh GameHost, run frames, end a tween by handle, by target, by destroying its target or by
 * letting it finish, and then compare values, callback counts and the IsActive and IsComplete
 * flags. The static Tween.Kill also returns how many tweens it ended, with a sequence counting as
 * one. Later tests measure allocations through Allocations.Measure and check the Easing curves
 * directly, without running frames.
 */
using System.Numerics;
using Lumberlight.Engine.Tests.Support;
using Lumberlight.Engine.Tweens;
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tests.Tweens;

public sealed class TweenControlTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Kill_without_completing_leaves_values_where_they_are()
    {
        var t = new GameObject("t").transform;
        var completed = 0;
        var move = Tween.MoveY(t, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Eight frames of 1/16 s are half of the 1 s move, so a linear tween stands at 4 of 8.
        _host.RunFrames(8, 1f / 16f);
        Assert.Equal(4f, t.position.Y);

        move.Kill();
        // Two more seconds run well past the planned end, so a tween that was still alive would
        // have moved t and called back.
        _host.RunFrames(32, 1f / 16f);

        Assert.Equal(4f, t.position.Y);
        Assert.False(move.IsActive);
        Assert.False(move.IsComplete);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_reports_it()
    {
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        var completed = 0;
        var fade = Tween.Fade(group, 0.2f, 1f).OnComplete(() => completed++);
        _host.RunFrames(2, 0.1f);

        fade.Kill(complete: true);
        // The second call finds the tween already ended and must not report completion again,
        // which is why the count stays at 1.
        fade.Kill(complete: true);

        Assert.Equal(0.2f, group.alpha);
        Assert.Equal(1, completed);
        Assert.True(fade.IsComplete);
    }

    [Theory]
    [InlineData(2, 1f, 1f / 60f)]
    [InlineData(2, 1f, 0.07f)]
    [InlineData(10, 0.5f, 1f / 60f)]
    [InlineData(0, 0f, 0.03f)]
    public void A_punch_swings_out_and_returns_to_its_start_scale(int vibrato, float elasticity, float dt)
    {
        var icon = new GameObject("icon").transform;
        var start = new Vector3(1.5f, 1.25f, 1f);
        icon.localScale = start;
        var punch = Tween.PunchScale(icon, new Vector3(0.2f), 0.5f, vibrato, elasticity);
        var largest = 0f;

        // The loop ends only when the tween finishes by itself, so a punch that never became
        // inactive would hang the test.
        while (punch.IsActive)
        {
            _host.RunFrame(dt);
            largest = MathF.Max(largest, icon.localScale.X - start.X);
            Assert.True(icon.localScale.X - start.X <= 0.2001f);
        }

        // Compared exactly: a small remainder in the scale would add up over repeated punches.
        Assert.Equal(start, icon.localScale);
        // The scale is seen only at frame times, so the peak may fall between two frames. The
        // bound is therefore 0.15 rather than the full 0.2.
        Assert.True(largest > 0.15f);
        Assert.False(Tween.IsTweening(icon));
    }

    [Fact]
    public void A_time_scale_of_0_freezes_tweens_unless_they_run_unscaled()
    {
        var scaled = new GameObject("scaled").transform;
        var unscaled = new GameObject("unscaled").transform;
        Tween.MoveY(scaled, 1f, 1f).SetEase(Ease.Linear);
        Tween.MoveY(unscaled, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _host.RunFrames(4, 1f / 16f);

        Time.timeScale = 0f;
        // These 100 frames last 6.25 s unscaled, enough to finish the unscaled move, while the
        // scaled one stays at its 0.25.
        _host.RunFrames(100, 1f / 16f);
        Assert.Equal(0.25f, scaled.position.Y);
        Assert.Equal(1f, unscaled.position.Y);

        Time.timeScale = 1f;
        _host.RunFrames(4, 1f / 16f);
        // Four more frames add 0.25 to the held 0.25, so the move resumes where it stopped without
        // catching up on the frozen time.
        Assert.Equal(0.5f, scaled.position.Y);
    }

    [Fact]
    public void Killing_no_handle_is_harmless()
    {
        Sequence? neverStarted = null;
        Tween? none = null;

        // Calling an instance method on null would throw, so these calls rely on Kill being an
        // extension method that accepts null.
        neverStarted.Kill();
        none.Kill(complete: true);
        Assert.Equal(0, Tween.Kill(none));
        Assert.Equal(0, Tween.Kill(neverStarted, complete: true));
    }

    [Fact]
    public void Killing_by_handle_kills_that_tween_and_never_takes_the_handle_for_a_target()
    {
        var frame = new GameObject("frame").AddComponent<CanvasGroup>();
        var other = new GameObject("other").AddComponent<CanvasGroup>();
        // This sequence loops without end, so only a kill can make it inactive.
        var fade = Tween.Sequence().Append(Tween.Fade(frame, 1f, 0.5f)).SetLoops(-1);
        var inner = Tween.Fade(other, 1f, 0.5f);
        var pulse = Tween.Sequence().Append(inner);
        _host.RunFrame(0.1f);

        Assert.Equal(1, Tween.Kill(fade));
        Assert.False(fade.IsActive);
        Assert.Equal(0, Tween.Kill(fade)); // already killed

        Tween handle = inner;
        // Completing through the inner handle completes the whole sequence, which also brings the
        // fade to its end value of 1.
        Assert.Equal(1, Tween.Kill(handle, complete: true)); // a tween inside a sequence kills the sequence
        Assert.True(pulse.IsComplete);
        Assert.Equal(1f, other.alpha);
    }

    [Fact]
    public void A_handle_kept_as_an_object_still_kills_its_own_tween()
    {
        var frame = new GameObject("frame").AddComponent<CanvasGroup>();
        // The static type object hides that this is a tween, so Kill has to recognise it at run
        // time rather than search for a tween whose target is this object.
        object handle = Tween.Fade(frame, 1f, 0.5f);
        _host.RunFrame(0.1f);

        Assert.Equal(1, Tween.Kill(handle));
        Assert.False(((Tween)handle).IsActive);
    }

    [Fact]
    public void Is_tweening_and_kill_by_target_see_tweens_inside_sequences()
    {
        var icon = new GameObject("icon").transform;
        var arrow = new GameObject("arrow").transform;
        var other = new GameObject("other").transform;
        Tween.PunchScale(icon, new Vector3(0.2f), 0.5f, 2, 1f);
        var bob = Tween.Sequence().Append(Tween.MoveY(arrow, 2f, 1f)).SetLoops(-1);
        var move = Tween.MoveY(other, 2f, 1f);
        _host.RunFrame(0.1f);

        Assert.True(Tween.IsTweening(icon));
        // The tween was made on the transform, yet asking with its game object finds it too.
        Assert.True(Tween.IsTweening(icon.gameObject));
        Assert.True(Tween.IsTweening(arrow));
        Assert.False(Tween.IsTweening(new GameObject("idle").transform));

        Assert.Equal(1, Tween.Kill(icon));
        // The arrow is the target of the inner move, not of the sequence, but killing by it ends
        // the sequence and counts 1.
        Assert.Equal(1, Tween.Kill(arrow));
        Assert.False(Tween.IsTweening(icon));
        Assert.False(bob.IsActive);
        Assert.True(move.IsActive);

        var y = other.position.Y;
        // Only move is left by now, hence 1. Y was read beforehand to show that KillAll neither
        // jumps to the end nor lets another frame advance it.
        Assert.Equal(1, Tween.KillAll());
        _host.RunFrame(0.1f);
        Assert.Equal(y, other.position.Y);
        Assert.Equal(0, _host.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed_silently()
    {
        var doomed = new GameObject("doomed");
        var survivor = new GameObject("survivor").transform;
        var completed = 0;
        var move = Tween.MoveY(doomed.transform, 1f, 1f).OnComplete(() => completed++);
        // The doomed object is the target of the second step only, which has not begun after 0.1
        // s. Losing it still ends the whole sequence.
        var sequence = Tween.Sequence()
            .Append(Tween.MoveY(survivor, 1f, 1f))
            .Append(Tween.PunchScale(doomed.transform, Vector3.One, 1f));
        _host.RunFrame(0.1f);

        // Capturing starts just before the destruction, so the log check covers that and the
        // frames after it.
        using var log = new LogCapture();
        EngineObject.Destroy(doomed);
        // Three seconds exceed both the 1 s move and the 2 s sequence, so a surviving tween would
        // have completed by then.
        _host.RunFrames(30, 0.1f);

        Assert.False(move.IsActive);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, completed);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_tween_already_in_a_sequence_cannot_join_another()
    {
        var t = new GameObject("t").transform;
        var move = Tween.MoveY(t, 1f, 1f);
        // Appending hands the tween over to this sequence, and a second owner is refused with an
        // exception.
        Tween.Sequence().Append(move);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(move));
    }

    [Fact]
    public void Advancing_tweens_and_laying_out_the_ui_allocate_nothing()
    {
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        var t = new GameObject("t").transform;
        Tween.Sequence().AppendInterval(0.35f).Append(Tween.Fade(group, 0.1f, 0.1f)).Append(Tween.Fade(group, 0f, 0.4f)).SetLoops(-1);
        Tween.Sequence().Append(Tween.MoveY(t, 2f, 1f)).Append(Tween.MoveY(t, 0f, 1f)).SetLoops(-1);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var image = new GameObject("image", canvas.transform).AddComponent<Image>();
        image.gameObject.AddComponent<Button>();
        new GameObject("label", canvas.transform).AddComponent<Text>().text = "12";
        // A few whole frames run first, so that work done once on the first frames is not counted.
        _host.RunFrames(3);
        var tweens = _host.GetSystem<TweenSystem>();
        var ui = _host.GetSystem<UiSystem>();

        // The systems are called directly, which keeps the rest of the host's frame out of the
        // measurement. Over 1000 rounds even an occasional allocation would show, and the endless
        // sequences keep tweens active throughout.
        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                tweens.AfterUpdate();
                ui.ProcessInput();
                ui.BeforeRender();
            }
        }));
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // The values come from the enum itself, so a newly added ease is tested without editing a
        // list.
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        var mid = Easing.Evaluate(ease, 0.5f);
        // The range is wider than 0 to 1 because some curves may overshoot on the way. Only the
        // two ends must be exact.
        Assert.InRange(mid, -0.5f, 1.5f);
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.999f)));
    }

    /// <summary>
    /// Worked by hand: OutQuad at 0.5 is 1 - 0.5² = 0.75, OutCubic is 1 - 0.5³ = 0.875, and
    /// InOutSine at 0.25 is (1 - cos 45°) / 2, about 0.14645.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
}
