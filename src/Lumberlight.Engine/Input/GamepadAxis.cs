/*
 * Values index InputState's four-slot axis array, so they must stay within 0 to 3.
 */
namespace Lumberlight.Engine;

public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
}
