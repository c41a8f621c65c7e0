using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>
/// Enter (or the gamepad's south button) presses the button while it is shown: the level-end windows' buttons
/// for players on the keyboard or a gamepad. One press per button: the answer replaces the level anyway.
/// </summary>
public class SubmitKeys : Component
{
    public Button? button;

    protected override void Update()
    {
        // Alt+Enter switches the window to fullscreen; it does not go on to the next level too.
        var enter = Input.GetKeyDown(Key.Enter) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt);
        if (button is null || !(enter || Input.GetGamepadButtonDown(GamepadButton.South)))
        {
            return;
        }

        if (button.isActiveAndEnabled && button.IsInteractable())
        {
            enabled = false;
            button.onClick.Invoke();
        }
    }
}
