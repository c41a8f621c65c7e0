using System.Numerics;
using Game.Scripts.GUI;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Physics;

namespace Game.Scripts;

/// <summary>
/// Drives the player's body from the joystick every physics step: full speed in the camera-relative
/// direction while the stick is pushed, coasting when released, always turning towards the motion.
/// </summary>
public class SimplePlayerController : Component
{
    public static readonly int Run = Animator.StringToHash("Run");

    public float speed = 5f;
    public Rigidbody? rb;
    public Animator? animator;

    protected override void FixedUpdate()
    {
        var joystick = MainJoystick.Instance;
        if (rb is null || joystick is null)
        {
            return;
        }

        var active = joystick.IsActive();
        if (active)
        {
            rb.velocity = joystick.Direction * speed;
        }

        animator?.SetBool(Run, active);

        var v = rb.velocity;
        var length = v.Length();
        if (length < 0.1f)
        {
            return;
        }

        var facing = Rotations.LookRotation(v / length, Vector3.UnitY);
        rb.MoveRotation(Quaternion.Lerp(rb.rotation, facing, 0.1f));
    }
}
