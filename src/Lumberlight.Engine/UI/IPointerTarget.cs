using System.Numerics;

namespace Lumberlight.Engine.UI;

/// <summary>A component that takes presses of the mouse or a finger (buttons, the joystick).</summary>
internal interface IPointerTarget
{
    /// <summary>A press landed on this target; false refuses it (the pointer is then not captured).</summary>
    bool OnPointerDown(int pointerId, Vector2 screenPosition);

    void OnPointerMove(int pointerId, Vector2 screenPosition);

    /// <summary>The captured pointer was released; <paramref name="over"/> tells whether it was over this target.</summary>
    void OnPointerUp(int pointerId, Vector2 screenPosition, bool over);
}
