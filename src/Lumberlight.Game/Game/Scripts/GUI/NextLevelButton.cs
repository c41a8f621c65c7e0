namespace Game.Scripts.GUI;

/// <summary>The button that lets the player go on to the next level after a win; the level manager listens.</summary>
public class NextLevelButton : Lumberlight.Engine.Component
{
    static NextLevelButton() => GameStatics.Add(() => OnClickEvent = null);

    /// <summary>Raised on every click of the button.</summary>
    public static event Action? OnClickEvent;

    internal static void OnButtonClick() => OnClickEvent?.Invoke();
}
