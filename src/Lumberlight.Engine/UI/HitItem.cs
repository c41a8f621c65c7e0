namespace Lumberlight.Engine.UI;

/// <summary>A graphic that can catch the pointer, with where it was laid out.</summary>
internal readonly struct HitItem(Graphic graphic, UiLayout layout)
{
    public readonly Graphic Graphic = graphic;
    public readonly UiLayout Layout = layout;
}
