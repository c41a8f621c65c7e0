using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>Shows the graphics drawn over an image (an icon on a button) only while that image is shown.</summary>
public class ShowWithImage : Component
{
    public Image? image;
    public Graphic[] graphics = [];

    protected override void LateUpdate()
    {
        var shown = image is not null && image.enabled;
        foreach (var graphic in graphics)
        {
            if (graphic is not null)
            {
                graphic.enabled = shown;
            }
        }
    }
}
