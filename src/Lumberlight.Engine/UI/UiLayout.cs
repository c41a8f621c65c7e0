using System.Numerics;

namespace Lumberlight.Engine.UI;

/// <summary>
/// Where an element lies: its rectangle size in canvas units and the map from its local space (origin at the
/// pivot, y down) to window pixels.
/// </summary>
internal readonly struct UiLayout(Vector2 size, Vector2 pivot, Matrix3x2 toScreen)
{
    public readonly Vector2 Size = size;
    public readonly Vector2 Pivot = pivot;
    public readonly Matrix3x2 ToScreen = toScreen;

    public Vector2 LocalMin => -Pivot * Size;

    public Vector2 ScreenPivot => ToScreen.Translation;

    public Vector2 Scale => new(
        MathF.Sqrt((ToScreen.M11 * ToScreen.M11) + (ToScreen.M12 * ToScreen.M12)),
        MathF.Sqrt((ToScreen.M21 * ToScreen.M21) + (ToScreen.M22 * ToScreen.M22)));

    public Vector2 ScreenSize => Vector2.Max(Size, Vector2.Zero) * Scale;

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation => MathF.Atan2(ToScreen.M12, ToScreen.M11) * Mathf.Rad2Deg;

    public static UiLayout Root(Vector2 size, float scale) => new(size, Vector2.Zero, Matrix3x2.CreateScale(scale));

    /// <summary>Lays out <paramref name="rt"/> inside its parent's rectangle.</summary>
    public static UiLayout Child(in UiLayout parent, RectTransform rt)
    {
        var parentMin = parent.LocalMin;
        var aMin = parentMin + (rt.anchorMin * parent.Size);
        var aMax = parentMin + (rt.anchorMax * parent.Size);
        var size = aMax - aMin + rt.sizeDelta;
        var pivotPosition = aMin + ((aMax - aMin) * rt.pivot) + rt.anchoredPosition;
        var scale = rt.transform.localScale;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(rt.localRotationZ * Mathf.Deg2Rad)
            * Matrix3x2.CreateTranslation(pivotPosition);
        return new UiLayout(size, rt.pivot, local * parent.ToScreen);
    }

    /// <summary>Whether a window point falls inside the (possibly rotated) rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
        {
            return false;
        }

        var p = Vector2.Transform(screenPoint, inverse);
        var min = LocalMin;
        var max = min + Size;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>A window point in local units relative to the rectangle's centre.</summary>
    public Vector2 FromScreenToCentre(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
        {
            return Vector2.Zero;
        }

        return Vector2.Transform(screenPoint, inverse) - ((new Vector2(0.5f) - Pivot) * Size);
    }
}
