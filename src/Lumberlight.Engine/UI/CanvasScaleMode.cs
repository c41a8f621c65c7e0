namespace Lumberlight.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one window pixel.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is scaled to the window, matching width or height by a factor.</summary>
    ScaleWithScreenSize,
}
