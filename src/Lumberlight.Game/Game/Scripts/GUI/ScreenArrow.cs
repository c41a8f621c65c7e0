using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>
/// Draws a world pointer's forward direction on the screen: an arrow on a circle about the pointer's screen
/// position, turned the way the pointer faces. Hidden while the pointer's object is inactive, and where the
/// pointer lies behind the camera. Drawn on the screen so that the fog never covers it. When the pointer's
/// <see cref="ArrowPointer"/> points at a bonfire nearer on screen than the circle, the arrow comes in so that
/// its tip stops short of the bonfire instead of lying over it; it still shows and still points.
/// </summary>
public class ScreenArrow : Component
{
    public Transform? pointer;
    public RectTransform? arrow;
    public Graphic? graphic;

    /// <summary>How far from the pointer's screen position the arrow stands, canvas units.</summary>
    public float distance = 150f;

    /// <summary>The nearest the arrow comes to the pointer's screen position when its target is close, canvas units.</summary>
    public float minDistance = 60f;

    /// <summary>How far about its position the target takes up room on the ground, world units.</summary>
    public float targetRadius = 1.1f;

    /// <summary>The gap left between the arrow's tip and the target's edge, canvas units.</summary>
    public float gap = 10f;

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
                var at = Reach(camera, new Vector2(from.X, from.Y), direction, scale);
                arrow.SetScreenPosition(new Vector2(from.X, from.Y) + (direction * at));
                arrow.localRotationZ = MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg;
            }
        }

        graphic.enabled = shown;
    }

    /// <summary>How far along <paramref name="direction"/> the arrow's centre stands, in pixels.</summary>
    private float Reach(Camera camera, Vector2 from, Vector2 direction, float scale)
    {
        var full = distance * scale;
        if (pointer!.GetComponent<ArrowPointer>()?.Target is not { } target)
        {
            return full;
        }

        var centre = camera.WorldToScreenPoint(target.position);
        var edge = camera.WorldToScreenPoint(target.position + (camera.transform.right * targetRadius));
        if (centre.Z <= 0f || edge.Z <= 0f)
        {
            return full;
        }

        // The target's near edge, measured along the arrow's way; the arrow's tip stays a gap short of it.
        var radius = Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y));
        var along = Vector2.Dot(new Vector2(centre.X, centre.Y) - from, direction);
        var halfLength = arrow!.sizeDelta.X * 0.5f * scale;
        var room = along - radius - halfLength - (gap * scale);
        return Math.Clamp(room, MathF.Min(minDistance * scale, full), full);
    }
}
