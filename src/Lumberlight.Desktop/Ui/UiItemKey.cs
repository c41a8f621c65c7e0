using System.Numerics;
using Lumberlight.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lumberlight.Desktop.Ui;

/// <summary>
/// Everything an item's vertices depend on: its place, size, turn and colour, the look of its image or text, the
/// texture it is drawn with, the font's generation (glyphs move when it is loaded again) and the window's scale.
/// Equal keys give equal vertices, so an item whose key stands is not laid out or tessellated again.
/// </summary>
internal readonly record struct UiItemKey(
    Graphic Graphic,
    Vector2 Position,
    Vector2 Size,
    Vector2 Pivot,
    float Rotation,
    float Scale,
    uint Color,
    float Pixels,
    Vector2 White,
    uint Texture,
    int TextureWidth,
    int TextureHeight,
    int FontGeneration,
    ImageShape Shape,
    float CornerRadius,
    float RingThickness,
    FillMethod FillMethod,
    FillOrigin FillOrigin,
    bool FillClockwise,
    float FillAmount,
    string? Text,
    float FontSize,
    TextAnchor Alignment,
    bool Wrap)
{
    public static UiItemKey Of(in UiDrawItem item, Color color, float pixels, Vector2 white, Texture2D? texture, int fontGeneration)
    {
        var image = item.Image;
        var text = item.Text;
        return new UiItemKey(
            item.Graphic,
            item.Position,
            item.Size,
            item.Pivot,
            item.Rotation,
            item.Scale,
            (uint)(color.R | (color.G << 8) | (color.B << 16) | (color.A << 24)),
            pixels,
            white,
            texture?.Id ?? 0,
            texture?.Width ?? 0,
            texture?.Height ?? 0,
            text is null ? 0 : fontGeneration,
            image?.shape ?? ImageShape.Rectangle,
            image?.cornerRadius ?? 0f,
            image?.ringThickness ?? 0f,
            image?.fillMethod ?? FillMethod.None,
            image?.fillOrigin ?? FillOrigin.Left,
            image?.fillClockwise ?? false,
            image?.fillAmount ?? 0f,
            text?.text,
            item.FontSize,
            text?.alignment ?? TextAnchor.UpperLeft,
            text?.wrap ?? false);
    }
}
