using System.Numerics;

namespace Lumberlight.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle. All UI coordinates are y-down: anchor and pivot
/// (0, 0) are the top-left corner, (1, 1) the bottom-right, and a positive anchoredPosition.y moves down.
/// Sizes and offsets are canvas units (window pixels times the canvas scale factor). Rotation and scale come
/// from the object's Transform (localEulerAngles.z in degrees, clockwise on screen; localScale x and y), so
/// tweens and game code that turn or scale the transform move the element.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 anchoredPosition;

    /// <summary>The last layout made by the canvas this frame; read through <see cref="GetLayout"/> otherwise.</summary>
    internal UiLayout Layout;

    /// <summary>Whether every canvas group above lets this element be used (set by the canvas each layout).</summary>
    internal bool GroupsInteractable = true;

    /// <summary>Rotation in degrees about the screen normal, clockwise on screen; stored in the Transform.</summary>
    public float localRotationZ
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, transform.localRotation);
            return MathF.Atan2(x.Y, x.X) * Mathf.Rad2Deg;
        }

        set => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
    }

    /// <summary>Sets both anchors to one point (the element keeps a fixed size).</summary>
    public void SetAnchor(Vector2 anchor)
    {
        anchorMin = anchor;
        anchorMax = anchor;
    }

    /// <summary>Stretches the element over its parent's rectangle with the given insets (canvas units).</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 rectSize => GetLayout().Size;

    /// <summary>The pivot's position in window pixels.</summary>
    public Vector2 screenPosition => GetLayout().ScreenPivot;

    /// <summary>The rectangle in window pixels, before rotation.</summary>
    public UiRect screenRect
    {
        get
        {
            var layout = GetLayout();
            var size = layout.ScreenSize;
            var min = layout.ScreenPivot - (layout.Pivot * size);
            return new UiRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Pixels per canvas unit on screen, including the scale of this element and its parents.</summary>
    public Vector2 screenScale => GetLayout().Scale;

    /// <summary>Whether a window point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetLayout().Contains(screenPoint);

    /// <summary>
    /// Moves the element so that its pivot lands on a window point, e.g. one from Camera.WorldToScreenPoint,
    /// by changing anchoredPosition.
    /// </summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var parentLayout = GetParentLayout();
        if (!Matrix3x2.Invert(parentLayout.ToScreen, out var inverse))
        {
            return;
        }

        var current = UiLayout.Child(parentLayout, this).ToScreen.Translation;
        var wanted = Vector2.Transform(screenPoint, inverse);
        var now = Vector2.Transform(current, inverse);
        anchoredPosition += wanted - now;
    }

    /// <summary>Computes the layout now, from the canvas down to this element.</summary>
    internal UiLayout GetLayout()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas)
        {
            return canvas.RootLayout();
        }

        return UiLayout.Child(GetParentLayout(), this);
    }

    private UiLayout GetParentLayout()
    {
        var parent = transform.parent;
        if (parent is null)
        {
            return UiLayout.Root(new Vector2(Screen.width, Screen.height), 1f);
        }

        var parentRect = parent.gameObject.GetComponent<RectTransform>();
        if (parentRect is not null)
        {
            return parentRect.GetLayout();
        }

        var parentCanvas = parent.gameObject.GetComponent<Canvas>();
        return parentCanvas is not null && parentCanvas.isRootCanvas
            ? parentCanvas.RootLayout()
            : UiLayout.Root(new Vector2(Screen.width, Screen.height), 1f);
    }
}
