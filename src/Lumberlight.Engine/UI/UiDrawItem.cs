using System.Numerics;

namespace Lumberlight.Engine.UI;

/// <summary>
/// One visible image or text of a canvas, ready to draw, in window pixels (origin top-left, y down).
/// The rectangle is <see cref="Size"/> big, placed so that its <see cref="Pivot"/> point (0..1 of the size)
/// sits at <see cref="Position"/>, and turned about that point by <see cref="Rotation"/> degrees clockwise.
/// The renderer reads the look (sprite, shape, fill, text, alignment) from <see cref="Image"/> or <see cref="Text"/>.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, in UiLayout layout, Color color)
    {
        Graphic = graphic;
        Image = graphic as Image;
        Text = graphic as Text;
        Position = layout.ScreenPivot;
        Size = layout.ScreenSize;
        Pivot = layout.Pivot;
        Rotation = layout.Rotation;
        Scale = layout.Scale.Y;
        Color = color;
    }

    public Graphic Graphic { get; }

    public Image? Image { get; }

    public Text? Text { get; }

    /// <summary>The pivot point in window pixels.</summary>
    public Vector2 Position { get; }

    /// <summary>Width and height in window pixels.</summary>
    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    /// <summary>Degrees, clockwise on screen, about <see cref="Position"/>.</summary>
    public float Rotation { get; }

    /// <summary>Window pixels per canvas unit (for font sizes, corner radii, ring widths).</summary>
    public float Scale { get; }

    /// <summary>The graphic's colour times its tint, alpha multiplied by every canvas group above it.</summary>
    public Color Color { get; }

    /// <summary>The text's font size in window pixels (0 for images).</summary>
    public float FontSize => Text is null ? 0f : Text.fontSize * Scale;

    /// <summary>The rectangle before rotation.</summary>
    public UiRect Bounds => new(Position.X - (Pivot.X * Size.X), Position.Y - (Pivot.Y * Size.Y), Size.X, Size.Y);
}
