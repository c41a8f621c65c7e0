namespace Lumberlight.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole image is drawn; the fill amount is ignored.</summary>
    None,

    /// <summary>A left or right part of the width, by <see cref="Image.fillOrigin"/>.</summary>
    Horizontal,

    /// <summary>A bottom or top part of the height, by <see cref="Image.fillOrigin"/>.</summary>
    Vertical,

    /// <summary>A pie slice around the centre, starting at the <see cref="Image.fillOrigin"/> edge.</summary>
    Radial360,
}
