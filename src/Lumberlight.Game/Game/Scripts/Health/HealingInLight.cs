using Vetrik.FoW;

namespace Game.Scripts.Health;

/// <summary>Healing runs while its object stands in light.</summary>
public class HealingInLight : HiderBehaviour
{
    public HealingOverTime? healingOverTime;

    public override void OnVisionStatusChanged(bool isVisible)
    {
        if (healingOverTime is not null)
        {
            healingOverTime.enabled = isVisible;
        }
    }
}
