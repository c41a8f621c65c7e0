using System.Globalization;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>A health bar that also writes "current/maximum", the current value rounded to a whole number.</summary>
public class HealthBarWithText : HealthBar
{
    public Text? hpText;

    /// <summary>Current health rounded half away from zero, then the maximum as it is, in the player's number formatting.</summary>
    public static string Format(float current, float max)
    {
        // Adding zero turns a negative zero (a health just below 0 rounds to it) into a plain 0.
        var whole = Math.Round((double)current, MidpointRounding.AwayFromZero) + 0.0;
        return string.Format(CultureInfo.CurrentCulture, "{0:0}/{1}", whole, max);
    }

    protected override void OnHealthChanged()
    {
        if (hpText is not null && HealthComponent is { } health)
        {
            hpText.text = Format(health.CurrentHealth, health.MaxHealth);
        }

        base.OnHealthChanged();
    }
}
