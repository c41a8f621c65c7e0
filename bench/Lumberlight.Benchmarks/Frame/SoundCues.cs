using Game.Scripts.SFX;
using Lumberlight.Engine;

namespace Lumberlight.Benchmarks.Frame;

/// <summary>
/// Stands in for the axe and the planting in a frame that must stay the same: a chop every half second and a
/// torch sound every two seconds, through the game's own effect player; and the fire fed back to full every
/// ten seconds, as a player would, so the light never goes out however long the measurement runs.
/// </summary>
internal sealed class SoundCues : Component
{
    private static readonly string[] Chops = ["event:/Chop1", "event:/Chop2"];

    public Game.Scripts.Health.HealthComponent? fire;

    private float _chop;
    private float _torch;
    private float _feed;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if ((_chop += dt) >= 0.5f)
        {
            _chop = 0f;
            SfxController.PlayRandomSfx(0.2f, Chops);
        }

        if ((_torch += dt) >= 2f)
        {
            _torch = 0f;
            SfxController.PlaySfx("event:/Torch", 0f);
        }

        if ((_feed += dt) >= 10f && fire is not null)
        {
            _feed = 0f;
            fire.Healing(fire.MaxHealth);
        }
    }
}
