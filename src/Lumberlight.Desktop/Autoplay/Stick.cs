using System.Numerics;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// Pushes the gamepad's left stick, as a person's thumb would: the game reads it through the same joystick that
/// the keyboard, the mouse and touch feed. The stick turns with the camera, so a wanted world direction is
/// turned back by the camera's heading first.
/// </summary>
internal static class Stick
{
    public static void Push(InputState input, Vector2 worldDirection, float cameraYawDegrees)
    {
        var theta = cameraYawDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(theta);
        var x = worldDirection.X;
        var z = worldDirection.Y;
        input.SetGamepadAxis(GamepadAxis.LeftX, (x * cos) + (z * sin));
        input.SetGamepadAxis(GamepadAxis.LeftY, (-x * sin) + (z * cos));
    }

    public static void Release(InputState input)
    {
        input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
    }
}
