/*
 * Drives a player through simulated gamepad axes and checks speed, heading, animation flag and the
 * rig that follows it. The constructor builds a small scene of ground, main camera, player body,
 * follower rig and joystick, then runs one zero-length frame. From there a test sets the stick
 * with Push, runs frames through the host and reads the results from the body, the animator or
 * MainJoystick.Instance. The fields hold the scene parts that tests change or inspect.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.GUI;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.UI;

namespace Lumberlight.Game.Tests.Player;

public sealed class MovementTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly GameHost _host = new();
    private readonly Rigidbody _body;
    private readonly Animator _animator;
    private readonly Transform _camera;
    private readonly Transform _rig;
    private readonly GameObject _joystickObject;

    public MovementTests()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<Ground>();

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        _camera = camera.transform;

        var player = new GameObject("Player");
        player.transform.position = new Vector3(0f, 0.01f, 0f);
        _body = player.AddComponent<Rigidbody>();
        // Tipping over is frozen on X and Z, which leaves the body free to turn around Y towards
        // its motion.
        _body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        _body.drag = 6f;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.friction = 0f;
        _animator = player.AddComponent<Animator>();
        var controller = new AnimatorController();
        // The tests read Run back from the animator, so the parameter has to exist in the
        // controller.
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        controller.defaultState = controller.AddState("Idle");
        _animator.controller = controller;
        var move = player.AddComponent<SimplePlayerController>();
        move.speed = 5f;
        move.rb = _body;
        move.animator = _animator;

        var rig = new GameObject("Rig");
        rig.AddComponent<TargetFollower>().target = player.transform;
        _rig = rig.transform;

        _joystickObject = new GameObject("Joystick");
        _joystickObject.AddComponent<RectTransform>();
        var stick = _joystickObject.AddComponent<Joystick>();
        _joystickObject.AddComponent<MainJoystick>().joystick = stick;
        // A frame of zero length lets the new scene run once before the test body without moving
        // time on.
        _host.RunFrame(0f);
    }

    public void Dispose() => _host.Dispose();

    private void Push(float x, float y)
    {
        _host.Input.SetGamepadAxis(GamepadAxis.LeftX, x);
        _host.Input.SetGamepadAxis(GamepadAxis.LeftY, y);
    }

    /// <summary>
    /// Drops the vertical part, so falling or settling on the ground doesn't count as running
    /// speed.
    /// </summary>
    private Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The values 0.15 and 0.151 lie on either side of the threshold: the first stays still, the
    /// second already runs at the full 5. Deflections of 0.5 and 1 give that same 5, so the stick
    /// sets direction and not pace.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, false)]
    [InlineData(0.0f, 0.15f, false)]
    [InlineData(0.151f, 0f, true)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(1f, 0f, true)]
    public void Dead_zone_is_exclusive_at_0_15_and_speed_does_not_depend_on_deflection(float x, float y, bool moves)
    {
        // Without this the drag of 6 would eat into the speed within the step, and the comparison
        // with 5 to three decimals would not hold.
        _body.drag = 0f;
        Push(x, y);
        _host.RunFrame(Step);
        var speed = Horizontal(_body.velocity).Length();
        if (moves)
        {
            Assert.Equal(5f, speed, 3);
        }
        else
        {
            Assert.True(speed < 0.01f, $"speed {speed}");
        }

        Assert.Equal(moves, _animator.GetBool(SimplePlayerController.Run));
        Assert.Equal(moves, MainJoystick.Instance!.IsActive());
    }

    /// <summary>
    /// Each row is camera yaw, stick x and y, then the expected world direction. At yaw 90 the
    /// camera looks along +X and its right is -Z, so stick right (1, 0) gives (0, 0, -1) and stick
    /// up (0, 1) gives (1, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(270f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(270f, 0f, 1f, -1f, 0f, 0f)]
    public void Direction_follows_the_camera_heading(float yaw, float dx, float dy, float ex, float ey, float ez)
    {
        _camera.eulerAngles = new Vector3(50f, yaw, 0f);
        var joystick = _joystickObject.GetComponent<MainJoystick>()!;
        // Made after the camera has turned, so whatever it takes from the camera when created
        // belongs to the new yaw. It shares the existing Joystick, so Push still feeds it.
        var fresh = new GameObject("Second joystick");
        fresh.AddComponent<RectTransform>();
        fresh.AddComponent<MainJoystick>().joystick = joystick.joystick;
        Push(dx, dy);
        var d = MainJoystick.Instance!.Direction;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), d) < 1e-5f, $"got {d}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void Stick_up_runs_away_from_the_camera_and_stick_right_to_its_right(float yaw)
    {
        _camera.eulerAngles = new Vector3(50f, yaw, 0f);
        new GameObject("Joystick at " + yaw).AddComponent<MainJoystick>().joystick = _joystickObject.GetComponent<Joystick>();
        // The camera is pitched by 50 degrees, so its forward vector has a vertical part.
        // Flattening and then normalizing leaves a unit heading comparable to Direction.
        var forward = Vector3.Normalize(Horizontal(_camera.forward));
        var right = Vector3.Normalize(Horizontal(_camera.right));

        Push(0f, 1f);
        Assert.True(Vector3.Distance(forward, MainJoystick.Instance!.Direction) < 1e-4f, $"up gave {MainJoystick.Instance.Direction}, camera looks {forward}");
        Push(1f, 0f);
        Assert.True(Vector3.Distance(right, MainJoystick.Instance.Direction) < 1e-4f, $"right gave {MainJoystick.Instance.Direction}, camera's right {right}");
    }

    [Fact]
    public void Released_stick_lets_the_body_coast_and_keep_turning_towards_its_motion()
    {
        Push(1f, 0f);
        // Five steps are 0.1 seconds: enough to gain speed, but the turn is still under way, which
        // the later check for a changed rotation relies on.
        _host.RunFrames(5, Step);
        var yawBefore = _body.rotation;
        Push(0f, 0f);
        _host.RunFrame(Step);
        var coasting = Horizontal(_body.velocity).Length();
        // Above 0.5 shows that letting go doesn't stop the body dead; the upper bound of 5 is the
        // running speed.
        Assert.InRange(coasting, 0.5f, 5f);
        Assert.False(_animator.GetBool(SimplePlayerController.Run));
        Assert.NotEqual(yawBefore, _body.rotation);

        // Four more seconds let drag bring the body nearly to rest and let the turn complete.
        _host.RunFrames(200, Step);
        Assert.True(Horizontal(_body.velocity).Length() < 0.1f);
        var facing = Vector3.Transform(Vector3.UnitZ, _body.rotation);
        // The camera has yaw 0, so stick right is +X. A facing X above 0.9 means within about 26
        // degrees of that.
        Assert.True(facing.X > 0.9f, $"facing {facing}");
    }

    [Fact]
    public void Deactivated_joystick_stops_driving_the_player()
    {
        Push(1f, 0f);
        _host.RunFrame(Step);
        _joystickObject.SetActive(false);
        _host.RunFrame(Step);
        // The stick is still pushed fully over, so only the deactivation can explain the result.
        // Instance stays set and merely reports itself inactive.
        Assert.False(MainJoystick.Instance!.IsActive());
        Assert.False(_animator.GetBool(SimplePlayerController.Run));
    }

    [Fact]
    public void Rig_lands_on_the_player_every_frame_after_it_moved()
    {
        Push(0f, 1f);
        for (var i = 0; i < 30; i++)
        {
            _host.RunFrame(1f / 60f);
            // Exact equality holds only if the follower runs after the player has moved in the
            // same frame; in the other order the rig would trail by one frame's travel.
            Assert.Equal(_body.transform.position, _rig.position);
        }

        // Half a second at speed 5 covers at most 2.5 units. Passing 1 proves that the player
        // really moved, so the comparisons above were not all made at the start point.
        Assert.True(_rig.position.Z > 1f);
    }
}
