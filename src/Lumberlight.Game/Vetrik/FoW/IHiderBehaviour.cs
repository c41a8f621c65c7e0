namespace Vetrik.FoW;

/// <summary>Reacts when its hider steps from fog into light or back.</summary>
public interface IHiderBehaviour
{
    void OnVisionStatusChanged(bool isVisible);
}
