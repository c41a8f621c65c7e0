using Game.Scripts.Fire;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>Shows the torch-return button's image only while a planted torch can be taken back.</summary>
public class TorchReturnButton : Component
{
    public Image? image;

    private bool _subscribed;

    // Subscribed when created, so the fire system's first announcement (on its first frame) is heard.
    protected override void Awake()
    {
        FireSystem.HasTorchesToReturn += SetButtonState;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            FireSystem.HasTorchesToReturn -= SetButtonState;
            _subscribed = false;
        }
    }

    private void SetButtonState(bool hasTorches)
    {
        if (image is not null)
        {
            image.enabled = hasTorches;
        }
    }
}
