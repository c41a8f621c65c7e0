namespace Lumberlight.Engine.UI;

/// <summary>What an image without a sprite draws inside its rectangle.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>Corners rounded by <see cref="Image.cornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>An ellipse touching the rectangle's edges.</summary>
    Circle,

    /// <summary>An elliptical ring <see cref="Image.ringThickness"/> wide.</summary>
    Ring,

    /// <summary>An arrow pointing along the element's +x (right on screen before rotation).</summary>
    Arrow,
}
