/*
 * Values index InputState's button arrays, sized from DpadRight, which must stay the highest.
 */
namespace Lumberlight.Engine;

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
