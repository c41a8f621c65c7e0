using System.Globalization;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>A health bar that also writes "current/maximum", the current value rounded to a whole number.</summary>
public class HealthBarWithText : HealthBar
{
    public Text? hpText;

    // What the text shows now: a drain changes the health every frame, the whole number far less often.
    private double _shownWhole = double.NaN;
    private float _shownMax = float.NaN;

    /// <summary>Current health rounded half away from zero, then the maximum as it is, in the player's number formatting.</summary>
    public static string Format(float current, float max) => Format(Whole(current), max);

    protected override void OnHealthChanged()
    {
        if (hpText is not null && HealthComponent is { } health)
        {
            var whole = Whole(health.CurrentHealth);
            var max = health.MaxHealth;
            if (whole != _shownWhole || !max.Equals(_shownMax))
            {
                hpText.text = Format(whole, max);
                _shownWhole = whole;
                _shownMax = max;
            }
        }

        base.OnHealthChanged();
    }

    // Adding zero turns a negative zero (a health just below 0 rounds to it) into a plain 0.
    private static double Whole(float current) => Math.Round((double)current, MidpointRounding.AwayFromZero) + 0.0;

    private static string Format(double whole, float max) => string.Format(CultureInfo.CurrentCulture, "{0:0}/{1}", whole, max);
}
