namespace Lumberlight.Engine.UI;

/// <summary>
/// A picture an image draws, named for the renderer to load; shared between images (copies keep the same sprite).
/// Width and height are the source size in pixels, 0 when unknown.
/// </summary>
public sealed class Sprite(string name, int width = 0, int height = 0)
{
    public string name { get; } = name;

    public int width { get; } = width;

    public int height { get; } = height;

    public override string ToString() => name;
}
