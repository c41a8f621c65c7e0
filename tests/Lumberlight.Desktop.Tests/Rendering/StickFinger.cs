/*
 * Turns a direction on the ground into one held touch: the first push lands the finger at a fixed
 * point and runs a frame, later pushes only drag it, and Release lifts it.
 */
using System.Numerics;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>A finger on the on-screen joystick pushing the player's way across the ground (camera heading 0).</summary>
internal sealed class StickFinger(GameHost host)
{
    private static readonly Vector2 Press = new(320f, 430f);
    private bool _down;

    public void Push(Vector2 ground)
    {
        if (ground.LengthSquared() < 0.01f)
        {
            Release();
            return;
        }

        if (!_down)
        {
            host.Input.SetTouches([new Touch(1, Press)]);
            host.RunFrame(1f / 60f);
            _down = true;
        }

        var d = Vector2.Normalize(ground);
        // Screen y grows downwards, so ground (0, 1) drags the finger from (320, 430) to (320,
        // 230).
        host.Input.SetTouches([new Touch(1, Press + (new Vector2(d.X, -d.Y) * 200f))]);
    }

    public void Release()
    {
        host.Input.SetTouches([]);
        _down = false;
    }
}
