/*
 * Keeps a text label in step with the fire system's count of unlit bonfires. The change event
 * carries no number, so UpdateCounter reads the count afresh from FireSystem.Instance on each
 * call.
 */
using System.Globalization;
using Game.Scripts.Fire;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>Shows how many bonfires are still unlit: once on its first frame, then after every lighting.</summary>
public class InactiveBonfiresCount : Component
{
    public Text? counterText;

    private bool _subscribed;

    protected override void Start()
    {
        UpdateCounter();
        FireSystem.InactiveBonfiresCountChangeEvent += UpdateCounter;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            FireSystem.InactiveBonfiresCountChangeEvent -= UpdateCounter;
            _subscribed = false;
        }
    }

    private void UpdateCounter()
    {
        var fire = FireSystem.Instance;
        // Without a label or a fire system the text stays as it was until a later event.
        if (counterText is null || fire is null)
        {
            return;
        }

        counterText.text = fire.GetInactiveBonfiresCount().ToString(CultureInfo.InvariantCulture);
    }
}
