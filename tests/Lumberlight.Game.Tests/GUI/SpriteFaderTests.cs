/*
 * Checks the alpha curve of the pulsing damage frame by stepping a fixed number of equal frames
 * and reading the canvas group. The frame length of 1/40 s splits the rest, rise and fall into
 * whole frames, so each phase can be hit exactly. The constructor starts from alpha 0 and runs one
 * frame first, so the counts in the tests begin at the call to Fading.
 */
using Game.Scripts.GUI;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Game.Tests.GUI;

public sealed class SpriteFaderTests : IDisposable
{
    private const float Frame = 1f / 40f;

    private readonly GameHost _host = new();
    private readonly CanvasGroup _frame;
    private readonly SpriteFader _fader;

    public SpriteFaderTests()
    {
        var go = new GameObject("damage frame");
        _frame = go.AddComponent<CanvasGroup>();
        _frame.alpha = 0f;
        _fader = go.AddComponent<SpriteFader>();
        _fader.damageFrame = _frame;
        _host.RunFrame(Frame);
    }

    public void Dispose() => _host.Dispose();

    // One pulse of 0.85 s, 34 frames: 14 at rest, 4 up to 0.1, 16 back to 0. Half-way up the default
    // ease has done three quarters of the change.
    [Theory]
    [InlineData(13, 0f)]
    [InlineData(14, 0f)]
    [InlineData(16, 0.075f)]
    [InlineData(18, 0.1f)]
    [InlineData(26, 0.025f)]
    [InlineData(34, 0f)]
    [InlineData(34 + 14, 0f)]
    [InlineData(34 + 18, 0.1f)]
    [InlineData((10 * 34) + 16, 0.075f)]
    public void The_pulse_rests_flares_and_falls_back_every_loop(int frames, float alpha)
    {
        _fader.Fading();
        // Frame 16 is 2 of 4 frames up: 0.75 * 0.1 = 0.075. Frame 26 is 8 of 16 frames down, with
        // a quarter left: 0.025. Counts above 34 repeat the same phases in later loops.
        _host.RunFrames(frames, Frame);
        Assert.Equal(alpha, _frame.alpha, 1e-4f);
        Assert.True(_fader.IsPulsing);
    }

    [Fact]
    public void Stopping_inside_the_first_rest_leaves_the_frame_transparent()
    {
        _fader.Fading();
        _host.RunFrames(10, Frame);
        _fader.StopFading();
        _host.RunFrames(60, Frame);
        Assert.Equal(0f, _frame.alpha);
        Assert.False(_fader.IsPulsing);
    }

    [Fact]
    public void Stopping_at_the_peak_keeps_the_alpha_then_fades_it_out_over_the_return_time()
    {
        _fader.Fading();
        // 14 frames of rest and 4 of rise end exactly at the peak.
        _host.RunFrames(18, Frame);
        _fader.StopFading();
        Assert.Equal(0.1f, _frame.alpha, 1e-4f);
        // Half of the 16-frame return leaves a quarter of 0.1; the next 8 frames finish it.
        _host.RunFrames(8, Frame);
        Assert.Equal(0.025f, _frame.alpha, 1e-4f);
        _host.RunFrames(8, Frame);
        Assert.Equal(0f, _frame.alpha);
        _host.RunFrames(40, Frame);
        Assert.Equal(0f, _frame.alpha);
    }

    [Fact]
    public void Fading_twice_runs_one_loop_only()
    {
        _fader.Fading();
        _host.RunFrames(5, Frame);
        _fader.Fading();
        // The peak comes 18 frames after the second call, so that call restarts the pulse; the
        // first one would already be 5 frames into its fall.
        _host.RunFrames(18, Frame);
        Assert.Equal(0.1f, _frame.alpha, 1e-4f);
        _fader.StopFading();
        // This ends 83 frames after the first call, which is 2 * 34 + 15, so a loop left over from
        // it would be rising again and not at 0.
        _host.RunFrames(60, Frame);
        Assert.Equal(0f, _frame.alpha);
    }

    [Fact]
    public void A_destroyed_fader_stops_its_pulse()
    {
        _fader.Fading();
        // Stops in mid-rise, where a pulse that went on would change the alpha. The canvas group
        // itself is not destroyed.
        _host.RunFrames(16, Frame);
        EngineObject.Destroy(_fader);
        _host.RunFrame(Frame);
        var alpha = _frame.alpha;
        _host.RunFrames(40, Frame);
        Assert.Equal(alpha, _frame.alpha);
    }
}
