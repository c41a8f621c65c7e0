using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Tweens;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>A window that fades in and settles to full size each time it is shown, by real time.</summary>
public class WindowPopIn : Component
{
    public CanvasGroup? group;
    public Transform? panel;
    public float duration = 0.35f;

    protected override void OnEnable()
    {
        if (group is not null)
        {
            group.alpha = 0f;
            Tween.Fade(group, 1f, duration).SetUpdate(true);
        }

        if (panel is not null)
        {
            panel.localScale = new Vector3(0.9f, 0.9f, 1f);
            Tween.ScaleTo(panel, Vector3.One, duration).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }
}
