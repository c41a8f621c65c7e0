using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>The button that lets the player go on to the next level after a win; the level manager listens.</summary>
public class NextLevelButton : Component
{
    public Button? reloadButton;

    static NextLevelButton() => GameHost.RegisterStaticReset(() => OnClickEvent = null);

    /// <summary>Raised on every click of the button.</summary>
    public static event Action? OnClickEvent;

    internal static void OnButtonClick() => OnClickEvent?.Invoke();

    protected override void Start() => reloadButton?.onClick.AddListener(OnButtonClick);
}
