/*
 * Checks how rigidbodies take velocities, forces, constraints and transform changes, and how they
 * survive sleep, deactivation and copying. A test builds a body with PhysicsScene, usually without
 * gravity so that the expected numbers are exact, changes it, and steps the host 0.02 s at a time.
 * Forces are queued by AddForce and show in the velocity after the next step.
 */
using System.Numerics;
using Lumberlight.Engine.Physics;

namespace Lumberlight.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Sets the body's velocity every physics step, as the player's controller does.</summary>
    public sealed class Driver : Component
    {
        public Rigidbody? body;
        public Vector3 velocity;

        protected override void FixedUpdate() => body!.velocity = velocity;
    }

    [Fact]
    public void A_velocity_set_every_step_moves_the_body_by_velocity_times_time()
    {
        var rb = PhysicsScene.Body("Player", new Vector3(1f, 2f, 3f), gravity: false);
        rb.gameObject.AddComponent<CapsuleCollider>();
        var driver = rb.gameObject.AddComponent<Driver>();
        driver.body = rb;
        driver.velocity = new Vector3(3f, 0f, -1.5f);

        _host.Step(50);

        var moved = rb.transform.position - new Vector3(1f, 2f, 3f);
        // Fifty steps of 0.02 s are 1 s, so the distance moved equals the velocity itself.
        Assert.True(Vector3.Distance(moved, new Vector3(3f, 0f, -1.5f)) < 1e-3f, "moved " + moved);
    }

    /// <summary>
    /// Mass and step length count only in some modes. Impulse divides by the mass, 10 / 2 = 5;
    /// Acceleration multiplies by the step, 10 × 0.02 = 0.2; VelocityChange does neither.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // 10 N for 0.02 s on 2 kg
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    public void AddForce_changes_the_velocity_once_by_the_modes_amount(ForceMode mode, float expected)
    {
        var rb = PhysicsScene.Body("Wood", Vector3.Zero, mass: 2f, gravity: false);
        rb.gameObject.AddComponent<BoxCollider>();
        _host.Step();

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        _host.Step();
        Assert.Equal(expected, rb.velocity.X, 4);

        // Further steps must leave the velocity alone: a force acts for one step and is then used
        // up.
        _host.Step(3);
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void A_body_deactivated_in_flight_comes_back_at_rest_so_a_new_throw_is_exact()
    {
        var rb = PhysicsScene.Body("Wood", new Vector3(0f, 5f, 0f), mass: 0.5f);
        rb.gameObject.AddComponent<BoxCollider>();
        rb.angularVelocity = new Vector3(0f, 3f, 0f);
        _host.Step(50); // falling at about 10 m/s, as a pooled piece is when it is put away
        rb.gameObject.SetActive(false);
        _host.Step();

        rb.gameObject.SetActive(true);
        // Gravity is off for the new throw, so the velocity is the throw alone: 200 × 0.02 / 0.5 =
        // 8. Any speed left from the fall or the spin would show up in the two checks.
        rb.useGravity = false;
        rb.AddForce(new Vector3(0f, 200f, 0f));
        _host.Step();

        Assert.True(Vector3.Distance(rb.velocity, new Vector3(0f, 8f, 0f)) < 1e-4f, "velocity " + rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
    }

    [Fact]
    public void A_force_wakes_a_sleeping_body()
    {
        PhysicsScene.Ground();
        var rb = PhysicsScene.Body("Wood", new Vector3(0f, 0.5f, 0f));
        rb.gameObject.AddComponent<BoxCollider>();
        // Four seconds on the ground give the body time to settle and fall asleep.
        _host.Step(200);
        Assert.True(rb.IsSleeping());

        rb.AddForce(new Vector3(0f, 250f, 0f));
        _host.Step();

        Assert.False(rb.IsSleeping());
        // The force adds 250 × 0.02 / 1 = 5 and gravity takes about 0.2 in the same step, which
        // leaves about 4.8.
        Assert.Equal(5f - (9.81f * PhysicsScene.Dt), rb.velocity.Y, 1);
    }

    [Fact]
    public void Frozen_rotation_about_x_and_z_keeps_the_body_upright_but_lets_it_turn()
    {
        var upright = PhysicsScene.Body("Upright", new Vector3(-3f, 0f, 0f), gravity: false);
        upright.gameObject.AddComponent<CapsuleCollider>();
        upright.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var free = PhysicsScene.Body("Free", new Vector3(3f, 0f, 0f), gravity: false);
        free.gameObject.AddComponent<CapsuleCollider>();
        _host.Step();

        upright.angularVelocity = new Vector3(4f, 2f, 4f);
        free.angularVelocity = new Vector3(4f, 2f, 4f);
        // In 0.2 s a spin of 2 rad/s about y turns the body about 0.4 rad, or 23 degrees, well
        // over the 5 asked for below. The free body gets the same spin and shows that the
        // constraints make the difference.
        _host.Step(10);

        Assert.True(Vector3.Distance(upright.transform.up, Vector3.UnitY) < 1e-3f, "up " + upright.transform.up);
        Assert.True(MathF.Abs(upright.transform.eulerAngles.Y) > 5f, "it still turns about y");
        Assert.True(Vector3.Distance(free.transform.up, Vector3.UnitY) > 0.1f, "without constraints it tips");
    }

    [Fact]
    public void MoveRotation_and_moved_transforms_go_into_the_simulation()
    {
        var rb = PhysicsScene.Body("Player", Vector3.Zero, gravity: false);
        rb.gameObject.AddComponent<CapsuleCollider>();
        _host.Step();

        var yaw = Rotations.Euler(0f, 90f, 0f);
        rb.MoveRotation(yaw);
        // The body already exists in the simulation from the step before, so the next step has to
        // carry over both the requested rotation and the position written to the transform.
        rb.transform.position = new Vector3(4f, 0f, 0f);
        _host.Step();

        Assert.True(Quaternion.Dot(rb.rotation, yaw) > 0.9999f);
        Assert.True(Vector3.Distance(rb.position, new Vector3(4f, 0f, 0f)) < 1e-4f);
        // A yaw of 90 degrees turns forward from +Z to +X.
        Assert.True(Vector3.Distance(rb.transform.forward, Vector3.UnitX) < 1e-3f);
    }

    [Fact]
    public void Copies_of_a_template_keep_the_designer_settings()
    {
        var template = GameObject.CreateTemplate("Pickup");
        var rb = template.AddComponent<Rigidbody>();
        rb.mass = 3f;
        rb.drag = 0.5f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var box = template.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 3f);
        box.center = new Vector3(0f, 1f, 0f);
        box.isTrigger = true;
        box.bounciness = 0.3f;

        // The copy is placed at x = 5, away from the template, so its bounds show that they follow
        // the copy's own transform.
        var copy = EngineObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var copyRb = copy.GetComponent<Rigidbody>()!;
        var copyBox = copy.GetComponent<BoxCollider>()!;

        Assert.Equal((3f, 0.5f, RigidbodyConstraints.FreezeRotation), (copyRb.mass, copyRb.drag, copyRb.constraints));
        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(0f, 1f, 0f), true, 0.3f), (copyBox.size, copyBox.center, copyBox.isTrigger, copyBox.bounciness));
        // Bounds takes the centre and half the size: the box centre (0, 1, 0) moves to (5, 1, 0),
        // and size (1, 2, 3) becomes (0.5, 1, 1.5). No step is needed before reading them.
        Assert.Equal(new Bounds(new Vector3(5f, 1f, 0f), new Vector3(0.5f, 1f, 1.5f)), copyBox.bounds);
    }
}
