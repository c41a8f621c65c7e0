using System.Numerics;
using Lumberlight.Engine;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>
/// A finger on the on-screen joystick: pressed in the left half of the screen, then pushed the way the
/// player should run (a direction on the ground, turned into the stick's frame by the camera's heading).
/// </summary>
internal sealed class Stick(GameHost host, float cameraHeading)
{
    private const int Finger = 1;
    private static readonly Vector2 Press = new(320f, 430f);
    private bool _down;

    /// <summary>Pushes the stick fully towards <paramref name="ground"/> (x, z); zero lets go.</summary>
    public void Push(Vector2 ground)
    {
        if (ground.LengthSquared() < 1e-8f)
        {
            Release();
            return;
        }

        if (!_down)
        {
            // The floating stick comes to the finger first; pushing starts from there.
            host.Input.SetTouches([new Touch(Finger, Press)]);
            host.RunFrame(1f / 60f);
            _down = true;
        }

        var theta = cameraHeading * Mathf.Deg2Rad;
        var d = Vector2.Normalize(ground);
        var stick = new Vector2((d.X * MathF.Cos(theta)) - (d.Y * MathF.Sin(theta)), (d.X * MathF.Sin(theta)) + (d.Y * MathF.Cos(theta)));

        // Screen y runs down; far past the stick's radius, so it is pushed all the way.
        host.Input.SetTouches([new Touch(Finger, Press + (new Vector2(stick.X, -stick.Y) * 200f))]);
    }

    public void Release()
    {
        host.Input.SetTouches([]);
        _down = false;
    }
}
