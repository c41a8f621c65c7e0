/*
 * Read is the entry point, called with the InputState to fill. Without focus it releases
 * everything once and stops; with focus it pushes the present state of keys and mouse, then
 * touches, then the gamepad. It sends levels rather than changes, so a control let go is reported
 * as up on the next focused read. The key and button tables decide which controls are read at all.
 */
using System.Numerics;
using Lumberlight.Desktop.Platform;
using Lumberlight.Engine;
using Raylib_cs;
using EngineAxis = Lumberlight.Engine.GamepadAxis;
using EngineButton = Lumberlight.Engine.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Lumberlight.Desktop.Input;

/// <summary>Copies raylib's keyboard, mouse, touch and first gamepad into the host's input state each frame.</summary>
internal sealed class InputReader
{
    private const float StickDeadZone = 0.15f;
    private const int MaxTouches = 10;

    /// <summary>
    /// Raylib names face buttons by position, and its Trigger1 buttons are the shoulders. Both the
    /// connected and the unplugged branch of ReadGamepad walk this table, so a new row is also
    /// released on unplugging.
    /// </summary>
    private static readonly (EngineButton Engine, RlButton Raylib)[] Buttons =
    [
        (EngineButton.South, RlButton.RightFaceDown), (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft), (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.Start, RlButton.MiddleRight), (EngineButton.Select, RlButton.MiddleLeft),
        (EngineButton.LeftShoulder, RlButton.LeftTrigger1), (EngineButton.RightShoulder, RlButton.RightTrigger1),
        (EngineButton.DpadUp, RlButton.LeftFaceUp), (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft), (EngineButton.DpadRight, RlButton.LeftFaceRight),
    ];

    private readonly (Key Key, KeyboardKey Raylib)[] _keys = KeyMap.Build();
    /// <summary>
    /// Reused by each read to avoid allocating; only the first count entries belong to the current
    /// frame.
    /// </summary>
    private readonly Touch[] _touches = new Touch[MaxTouches];
    /// <summary>
    /// Starts true so that a window opened without focus still gets its one release.
    /// </summary>
    private bool _hadFocus = true;

    public void Read(InputState input)
    {
        if (!Raylib.IsWindowFocused())
        {
            if (_hadFocus)
            {
                // Without this, a key held while switching windows would stay down, since nothing
                // is polled until focus returns.
                input.ReleaseAll();
            }

            _hadFocus = false;
            return;
        }

        _hadFocus = true;
        foreach (var (key, raylib) in _keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        }

        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = mouse;
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        // Touches come after the mouse position is known, because it is used to recognise the
        // mouse's own touch.
        ReadTouches(input, mouse);
        ReadGamepad(input);
    }

    private void ReadTouches(InputState input, Vector2 mouse)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);

        // raylib reports touches in window coordinates, not scaled like the mouse.
        var toUnits = Vector2.One / WindowSize.DrawScale();

        // On the desktop raylib reports the pressed mouse as one touch; the mouse is fed already.
        if (count == 1 && Vector2.DistanceSquared(Raylib.GetTouchPosition(0) * toUnits, mouse) < 1f)
        {
            count = 0;
        }

        for (var i = 0; i < count; i++)
        {
            _touches[i] = new Touch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) * toUnits);
        }

        // Also runs with a count of zero: the empty span tells the input state that earlier
        // touches have ended.
        input.SetTouches(_touches.AsSpan(0, count));
    }

    private static void ReadGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            // An unplugged pad reports neutral sticks and released buttons, so a stick pushed at
            // that moment does not keep steering.
            input.SetGamepadAxis(EngineAxis.LeftX, 0f);
            input.SetGamepadAxis(EngineAxis.LeftY, 0f);
            input.SetGamepadAxis(EngineAxis.RightX, 0f);
            input.SetGamepadAxis(EngineAxis.RightY, 0f);
            foreach (var (engine, _) in Buttons)
            {
                input.SetGamepadButton(engine, false);
            }

            return;
        }

        // raylib's stick y grows downwards; the engine's grows upwards.
        var left = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY)));
        var right = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, RlAxis.RightX), -Raylib.GetGamepadAxisMovement(0, RlAxis.RightY)));
        input.SetGamepadAxis(EngineAxis.LeftX, left.X);
        input.SetGamepadAxis(EngineAxis.LeftY, left.Y);
        input.SetGamepadAxis(EngineAxis.RightX, right.X);
        input.SetGamepadAxis(EngineAxis.RightY, right.Y);
        foreach (var (engine, raylib) in Buttons)
        {
            input.SetGamepadButton(engine, Raylib.IsGamepadButtonDown(0, raylib));
        }
    }

    /// <summary>
    /// Works on the stick's length, not on each axis, so the direction is kept and a diagonal push
    /// is treated like a straight one.
    /// </summary>
    private static Vector2 DeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length < StickDeadZone)
        {
            return Vector2.Zero;
        }

        // Rescales 0.15..1 to 0..1 so movement starts from zero at the edge of the dead zone
        // instead of jumping. A length of 0.575 gives 0.425 / 0.85 = 0.5, and corners beyond 1 are
        // capped at 1. The early return also keeps a zero length out of the division below.
        var scaled = (Math.Min(length, 1f) - StickDeadZone) / (1f - StickDeadZone);
        return stick / length * scaled;
    }
}
