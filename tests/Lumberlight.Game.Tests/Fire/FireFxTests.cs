/*
 * Checks how a fire effect sizes its three particle effects from the fire's health. MakeFx builds
 * a template with designed sizes and curves and copies it; the test then changes the level's
 * health and compares the sizes, before and after the copy is destroyed.
 */
using Game.Scripts.Fire;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;

namespace Lumberlight.Game.Tests.Fire;

public sealed class FireFxTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static FireFx MakeFx()
    {
        var template = GameObject.CreateTemplate("Fire");
        var fx = template.AddComponent<FireFx>();
        fx.mainFire = new GameObject("Flame", template.transform).AddComponent<ParticleEffect>();
        fx.glow = new GameObject("Glow", template.transform).AddComponent<ParticleEffect>();
        fx.embersFlickering = new GameObject("Embers", template.transform).AddComponent<ParticleEffect>();
        fx.mainFire.startSize = 0.6f;
        fx.glow.startSize = 2f;
        fx.embersFlickering.startSize = 0.1f;
        fx.mainFireSizeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        fx.glowSizeCurve = AnimationCurve.Linear(0f, 0f, 1f, 4f);
        fx.embersFlickeringCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.2f);
        return EngineObject.Instantiate(fx);
    }

    [Fact]
    public void A_fire_effect_keeps_its_designed_sizes_until_the_fire_changes_then_follows_its_curves()
    {
        var level = FireLevel.Create(health: 50f);
        _host.RunFrame(0.02f);
        var fx = MakeFx();
        _host.RunFrame(0.02f);

        // At health 50 of 100 the main curve would give 0.5, not 0.6, so creation alone must not
        // apply the curves.
        Assert.Equal([0.6f, 2f, 0.1f], new[] { fx.mainFire!.startSize, fx.glow!.startSize, fx.embersFlickering!.startSize });

        level.Health.TakeDamage(25f);
        // Damage leaves 25 of 100, a fraction of 0.25. The curves give 0.25, 1 and 0.05, and the
        // glow is expected at 1.1 times its curve value.
        Assert.Equal(0.25f, fx.mainFire.startSize, 5);
        Assert.Equal(1f * 1.1f, fx.glow.startSize, 5);
        Assert.Equal(0.05f, fx.embersFlickering.startSize, 5);

        // Destroyed, it no longer follows the fire.
        EngineObject.Destroy(fx.gameObject);
        _host.RunFrame(0.02f);
        // This brings health to 100, where an effect still listening would grow to 1.
        level.Health.Healing(75f);
        Assert.Equal(0.25f, fx.mainFire.startSize, 5);
    }
}
