using Game.Scripts.GUI;
using Vetrik.FoW;

namespace Game.Scripts.Health;

/// <summary>In fog the drain runs and the damage frame pulses; back in light both stop.</summary>
public class DamageInFog : HiderBehaviour
{
    public DamageOverTime? damageOverTime;
    public SpriteFader? spriteFader;

    public override void OnVisionStatusChanged(bool isVisible)
    {
        if (isVisible)
        {
            spriteFader?.StopFading();
        }
        else
        {
            spriteFader?.Fading();
        }

        if (damageOverTime is not null)
        {
            damageOverTime.enabled = !isVisible;
        }
    }
}
