/*
 * Forwards each query to the InputState of whichever host is current at the moment of the call.
 */
using System.Numerics;

namespace Lumberlight.Engine;

/// <summary>The current host's input, for game code.</summary>
public static class Input
{
    /// <summary>
    /// Answers while no host is current; nothing writes to it, so buttons read as up and axes as 0.
    /// </summary>
    private static readonly InputState Fallback = new();

    private static InputState State => GameHost.Current?.Input ?? Fallback;

    public static Vector2 mousePosition => State.PointerPosition;

    public static int touchCount => State.Touches.Count;

    /// <summary>
    /// Throws unless index is between 0 and touchCount - 1.
    /// </summary>
    public static Touch GetTouch(int index) => State.Touches[index];

    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>
    /// Compares with the state saved at the last frame's end: a key held for three frames gives
    /// true, false, false.
    /// </summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);

    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);
}
