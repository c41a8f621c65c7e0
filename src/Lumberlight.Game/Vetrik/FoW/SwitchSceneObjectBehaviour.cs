using Lumberlight.Engine;

namespace Vetrik.FoW;

/// <summary>Shows one object while its hider stands in light and hides it in fog.</summary>
public class SwitchSceneObjectBehaviour : HiderBehaviour
{
    public GameObject? go;

    public override void OnVisionStatusChanged(bool isVisible)
    {
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        go.SetActive(isVisible);
    }
}
