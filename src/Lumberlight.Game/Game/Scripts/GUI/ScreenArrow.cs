using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>
/// Draws a world pointer's forward direction on the screen: an arrow on a circle about the pointer's screen
/// position, turned the way the pointer faces. Hidden while the pointer's object is inactive, and where the
/// pointer lies behind the camera. Drawn on the screen so that the fog never covers it.
/// </summary>
public class ScreenArrow : Component
{
    public Transform? pointer;
    public RectTransform? arrow;
    public Graphic? graphic;

    /// <summary>How far from the pointer's screen position the arrow stands, canvas units.</summary>
    public float distance = 150f;

    protected override void LateUpdate()
    {
        if (pointer is null || arrow is null || graphic is null)
        {
            return;
        }

        var camera = Camera.main;
        var shown = camera is not null && pointer.gameObject.activeInHierarchy;
        if (shown)
        {
            var origin = pointer.position;
            var from = camera!.WorldToScreenPoint(origin);
            var to = camera.WorldToScreenPoint(origin + pointer.forward);
            var direction = new Vector2(to.X - from.X, to.Y - from.Y);
            shown = from.Z > 0f && to.Z > 0f && direction.LengthSquared() > 1e-6f;
            if (shown)
            {
                direction = Vector2.Normalize(direction);
                var scale = arrow.screenScale.X > 0f ? arrow.screenScale.X : 1f;
                arrow.SetScreenPosition(new Vector2(from.X, from.Y) + (direction * distance * scale));
                arrow.localRotationZ = MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg;
            }
        }

        graphic.enabled = shown;
    }
}
