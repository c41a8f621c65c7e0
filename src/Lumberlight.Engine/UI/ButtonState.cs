namespace Lumberlight.Engine.UI;

public enum ButtonState
{
    Normal,

    /// <summary>The mouse hovers over it.</summary>
    Highlighted,

    /// <summary>A pointer pressed it and is still over it.</summary>
    Pressed,

    /// <summary>Not interactable (itself or through a canvas group).</summary>
    Disabled,
}
