/*
 * Tests the health bar in its two parts: HealthBarVisibility, which fades a canvas group through a
 * visible and an invisible state, and HealthBarWithText, which sets the fill and the text. Both
 * listen to one HealthComponent on an object of its own. Tests run a first frame so that the parts
 * start, then change the health, and run further frames where a fade has to progress. State, fill
 * and text follow in the call that changes the health, while alpha moves with frame time.
 */
using System.Globalization;
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Game.Scripts.States;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Game.Tests.GUI;

public sealed class HealthBarTests : IDisposable
{
    // A binary fraction, so that alpha sums are exact: eight frames make one second.
    private const float Frame = 0.125f;

    private readonly GameHost _host = new();
    private readonly HealthComponent _health;
    private readonly GameObject _bar;
    private readonly CanvasGroup _group;
    private readonly HealthBarVisibility _visibility;
    private readonly Image _fill;
    private readonly Text _text;

    public HealthBarTests()
    {
        _health = new GameObject("health").AddComponent<HealthComponent>();
        _health.maxHealth = 100f;
        _health.currentHealth = 100f;

        _bar = new GameObject("bar");
        _group = _bar.AddComponent<CanvasGroup>();
        // Starts halfway, so that a fade can be told from a jump to 0 or 1.
        _group.alpha = 0.5f;
        _visibility = _bar.AddComponent<HealthBarVisibility>();
        _visibility.healthComponent = _health;
        _visibility.canvasGroup = _group;

        var fill = new GameObject("fill", _bar.transform);
        _fill = fill.AddComponent<Image>();
        _text = fill.AddComponent<Text>();
        // A marker text: as long as it is still there, the bar has not been refreshed.
        _text.text = "designed";
        // Sits on a child of the bar, so hiding the bar deactivates it as well.
        var withText = fill.AddComponent<HealthBarWithText>();
        withText.hpFill = _fill;
        withText.hpText = _text;
        withText.healthComponent = _health;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_full_health_fades_the_bar_out_from_its_designed_alpha_and_refreshes_nothing()
    {
        _host.RunFrame(Frame);
        Assert.IsType<HealthBarInvisibleState>(_visibility.CurrentState);
        // One frame of 0.125 seconds at a fade time of 1 second takes 0.125 off the designed 0.5.
        Assert.Equal(0.375f, _group.alpha);
        // Far more frames than the remaining 0.375 needs, so alpha must stop at 0 and not go
        // below.
        _host.RunFrames(10, Frame);
        Assert.Equal(0f, _group.alpha);
        Assert.Equal("designed", _text.text);
        Assert.Equal(1f, _fill.fillAmount);
    }

    [Fact]
    public void A_drop_below_full_fades_in_reaching_one_after_the_fade_time_and_freezing_at_time_scale_zero()
    {
        _group.alpha = 0f;
        _host.RunFrame(Frame);
        _health.TakeDamage(1f);
        Assert.IsType<HealthBarVisibleState>(_visibility.CurrentState);
        _host.RunFrames(7, Frame);
        // Seven frames of 0.125 make 0.875, one frame short of full.
        Assert.Equal(0.875f, _group.alpha);
        // The fade runs on scaled time, so these frames add nothing. The scale is global and is
        // set back before the last frame of the fade.
        Time.timeScale = 0f;
        _host.RunFrames(3, Frame);
        Assert.Equal(0.875f, _group.alpha);
        Time.timeScale = 1f;
        _host.RunFrame(Frame);
        Assert.Equal(1f, _group.alpha);
        _host.RunFrames(4, Frame);
        Assert.Equal(1f, _group.alpha);
    }

    [Fact]
    public void A_switch_in_mid_fade_turns_back_from_the_alpha_reached()
    {
        _group.alpha = 0f;
        // Over 2 seconds a frame moves alpha by 0.0625. Four frames up give 0.25, and one frame
        // down from there gives 0.1875.
        _visibility.fadeTime = 2f;
        _host.RunFrame(Frame);
        _health.TakeDamage(10f);
        _host.RunFrames(4, Frame);
        Assert.Equal(0.25f, _group.alpha);
        _health.Healing(10f);
        Assert.IsType<HealthBarInvisibleState>(_visibility.CurrentState);
        _host.RunFrame(Frame);
        Assert.Equal(0.1875f, _group.alpha);
    }

    /// <summary>
    /// The bar is at 90 of 100 when healing starts. 10 ends at the maximum and hides it; 9.99 ends
    /// at 99.99 and leaves it shown.
    /// </summary>
    [Theory]
    [InlineData(10f, typeof(HealthBarInvisibleState))]
    [InlineData(9.99f, typeof(HealthBarVisibleState))]
    public void Healing_hides_the_bar_only_when_it_ends_exactly_at_the_maximum(float heal, Type state)
    {
        _host.RunFrame(Frame);
        _health.TakeDamage(10f);
        _health.Healing(heal);
        Assert.IsType(state, _visibility.CurrentState);
    }

    [Fact]
    public void The_text_and_fill_follow_each_change_and_the_bar_stays_shown_just_below_the_maximum()
    {
        _host.RunFrame(Frame);
        _health.TakeDamage(99.6f);
        // 0.4 health is left and rounds to 0 in the text, while the fill keeps the true share of
        // 0.004.
        Assert.Equal("0/100", _text.text);
        Assert.Equal(0.004f, _fill.fillAmount, 1e-6f);
        _health.Healing(99.1f);
        Assert.Equal(99.5f, _health.CurrentHealth);
        // 99.5 rounds up to 100, yet the bar stays visible, because the state goes by the health
        // itself and not by the rounded text.
        Assert.Equal("100/100", _text.text);
        Assert.IsType<HealthBarVisibleState>(_visibility.CurrentState);
    }

    /// <summary>
    /// 2.5 gives 3 and -2.5 gives -3, where .NET's default rounding to even would give 2 and -2.
    /// -0.3 gives 0 without a minus sign. The maximum is not rounded and takes the culture's
    /// decimal separator, and 1234 gets no group separator.
    /// </summary>
    [Theory]
    [InlineData(37.6f, 100f, "en-US", "38/100")]
    [InlineData(100f, 100f, "en-US", "100/100")]
    [InlineData(0.4f, 100f, "en-US", "0/100")]
    [InlineData(99.5f, 100f, "en-US", "100/100")]
    [InlineData(2.5f, 100f, "en-US", "3/100")]
    [InlineData(-2.5f, 100f, "en-US", "-3/100")]
    [InlineData(-15f, 100f, "en-US", "-15/100")]
    [InlineData(-0.3f, 100f, "en-US", "0/100")]
    [InlineData(7f, 12.5f, "en-US", "7/12.5")]
    [InlineData(7f, 12.5f, "de-DE", "7/12,5")]
    [InlineData(1234f, 2000f, "de-DE", "1234/2000")]
    public void The_text_rounds_halves_away_from_zero_in_the_players_number_formatting(float current, float max, string culture, string expected)
    {
        // The culture belongs to the running thread, so it is put back even if the assertion
        // fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, HealthBarWithText.Format(current, max));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_lethal_blow_hides_the_bar_but_still_empties_the_fill_and_writes_the_text()
    {
        _host.RunFrame(Frame);
        _health.TakeDamage(30f);
        _host.RunFrames(2, Frame);
        var alpha = _group.alpha;
        // 70 - 90 = -20: the text shows the negative health as it is, while the fill stops at 0.
        _health.TakeDamage(90f);
        Assert.False(_bar.activeSelf);
        Assert.Equal(0f, _fill.fillAmount);
        Assert.Equal("-20/100", _text.text);
        Assert.IsType<HealthBarVisibleState>(_visibility.CurrentState);
        _host.RunFrames(4, Frame);
        // With the bar inactive its fade stands still, so alpha keeps the value from before the
        // blow.
        Assert.Equal(alpha, _group.alpha);
    }

    [Fact]
    public void A_destroyed_bar_lets_go_of_the_health_with_its_current_state()
    {
        _host.RunFrame(Frame);
        EngineObject.Destroy(_bar);
        _host.RunFrame(Frame);
        // The health lives on another object and still raises its event; neither the state nor the
        // text of the destroyed bar may react.
        _health.TakeDamage(10f);
        Assert.IsType<HealthBarInvisibleState>(_visibility.CurrentState);
        Assert.Equal("designed", _text.text);
    }

    [Fact]
    public void A_fade_time_below_the_shortest_is_taken_as_the_shortest()
    {
        _group.alpha = 0f;
        _visibility.fadeTime = 0f;
        _host.RunFrame(Frame);
        _health.TakeDamage(1f);
        // 0.05 seconds reach an alpha of 0.5, so a fade time of 0 is treated as 0.1 seconds, which
        // also avoids a division by zero.
        _host.RunFrame(0.05f);
        Assert.Equal(0.5f, _group.alpha, 1e-6f);
    }
}
