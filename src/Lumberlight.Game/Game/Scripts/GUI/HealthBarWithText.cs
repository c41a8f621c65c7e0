using System.Globalization;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>A health bar that also writes "current/maximum", the current value rounded to a whole number.</summary>
public class HealthBarWithText : HealthBar
{
    public Text? hpText;

    // The text last written, by its rounded value: a bar draining every frame writes a new text only when
    // the number shown changes.
    private double _shownWhole = double.NaN;
    private float _shownMax = float.NaN;

    /// <summary>Current health rounded half away from zero, then the maximum as it is, in the player's number formatting.</summary>
    public static string Format(float current, float max)
    {
        return string.Format(CultureInfo.CurrentCulture, "{0:0}/{1}", Whole(current), max);
    }

    // Adding zero turns a negative zero (a health just below 0 rounds to it) into a plain 0.
    private static double Whole(float current) => Math.Round((double)current, MidpointRounding.AwayFromZero) + 0.0;

    protected override void OnHealthChanged()
    {
        if (hpText is not null && HealthComponent is { } health)
        {
            var whole = Whole(health.CurrentHealth);
            if (whole != _shownWhole || health.MaxHealth != _shownMax || hpText.text.Length == 0)
            {
                _shownWhole = whole;
                _shownMax = health.MaxHealth;
                hpText.text = Format(health.CurrentHealth, health.MaxHealth);
            }
        }

        base.OnHealthChanged();
    }
}
