using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>
/// The game's one joystick: turns the on-screen control's 2-vector into a horizontal world direction
/// relative to the main camera's heading.
/// </summary>
public class MainJoystick : Component
{
    public Joystick? joystick;

    private Camera? _camera;

    static MainJoystick() => GameHost.RegisterStaticReset(() => Instance = null);

    /// <summary>The last joystick created; never cleared during a run.</summary>
    public static MainJoystick? Instance { get; private set; }

    /// <summary>Unit-length (or zero) direction on the ground.</summary>
    public Vector3 Direction => GetNormalizedWorldDirection();

    /// <summary>The stick is pushed past the dead zone and this joystick is live.</summary>
    public bool IsActive() =>
        joystick is not null && isActiveAndEnabled && joystick.Direction.Length() > 0.15f;

    protected override void Awake()
    {
        _camera = Camera.main;
        Instance = this;
    }

    // A level whose camera is created after its HUD has no main camera yet when the joystick wakes.
    protected override void Start() => _camera ??= Camera.main;

    private Vector3 GetNormalizedWorldDirection()
    {
        var yaw = _camera is null || _camera.IsDestroyed ? 0f : _camera.transform.eulerAngles.Y;
        var theta = yaw * 0.017453292f;
        var d = joystick?.Direction ?? Vector2.Zero;
        // A positive heading turns clockwise seen from above (+z towards +x): the stick's up follows the
        // camera's flattened forward (sin, cos) and its right the camera's right (cos, -sin).
        var x = (d.X * MathF.Cos(theta)) + (d.Y * MathF.Sin(theta));
        var z = (d.Y * MathF.Cos(theta)) - (d.X * MathF.Sin(theta));
        var length = MathF.Sqrt((x * x) + (z * z));
        return length > 0.00001f ? new Vector3(x / length, 0f, z / length) : Vector3.Zero;
    }
}
