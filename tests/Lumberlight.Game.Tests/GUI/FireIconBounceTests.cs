/*
 * Tests the punch animation that a low fire gives its icon. The constructor puts fire, icon and
 * bounce on three separate objects and runs one frame, so that the bounce is listening before the
 * first damage. Tests then damage the fire and ask the tween system whether the icon is moving.
 */
using System.Numerics;
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Tweens;

namespace Lumberlight.Game.Tests.GUI;

public sealed class FireIconBounceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameHost _host = new();
    private readonly HealthComponent _fire;
    private readonly Transform _icon;
    private readonly FireIconBounce _bounce;

    public FireIconBounceTests()
    {
        _fire = new GameObject("fire").AddComponent<HealthComponent>();
        _fire.maxHealth = 90f;
        _fire.currentHealth = 90f;
        _icon = new GameObject("icon").transform;
        _bounce = new GameObject("bounce").AddComponent<FireIconBounce>();
        _bounce.fireIcon = _icon;
        _bounce.fireHealth = _fire;
        _host.RunFrame(Frame);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A third of 90 is 30. Damage of 59.9 leaves 30.1 and nothing moves; 60 leaves exactly 30 and
    /// already punches.
    /// </summary>
    [Theory]
    [InlineData(59.9f, false)]
    [InlineData(60f, true)]
    [InlineData(80f, true)]
    public void The_icon_punches_from_a_third_of_the_fire_downwards(float damage, bool punches)
    {
        _fire.TakeDamage(damage);
        Assert.Equal(punches, Tween.IsTweening(_icon));
    }

    [Fact]
    public void A_running_punch_is_not_restarted_and_the_scale_comes_back()
    {
        _fire.TakeDamage(70f);
        _host.RunFrames(10, Frame);
        var mid = _icon.localScale;
        Assert.NotEqual(Vector3.One, mid);
        _fire.TakeDamage(1f);
        // 28 frames after the start, about 0.47 seconds, the punch still runs; after 31, about
        // 0.52, it is over. A restart by the second hit at frame 10 would have kept it going
        // beyond that.
        _host.RunFrames(18, Frame);
        Assert.True(Tween.IsTweening(_icon));
        _host.RunFrames(3, Frame);
        Assert.False(Tween.IsTweening(_icon));
        // Compared exactly: the punch must leave no remainder in the scale.
        Assert.Equal(Vector3.One, _icon.localScale);
        _fire.TakeDamage(1f);
        Assert.True(Tween.IsTweening(_icon));
    }

    [Fact]
    public void A_destroyed_bounce_kills_its_punch_and_hears_the_fire_no_more()
    {
        _fire.TakeDamage(70f);
        _host.RunFrames(5, Frame);
        // The icon is a separate object and survives, so its tween ends only if the bounce kills
        // it.
        EngineObject.Destroy(_bounce.gameObject);
        _host.RunFrame(Frame);
        Assert.False(Tween.IsTweening(_icon));
        // The fire is far below a third, so a bounce still listening would punch again here.
        _fire.TakeDamage(1f);
        Assert.False(Tween.IsTweening(_icon));
    }
}
