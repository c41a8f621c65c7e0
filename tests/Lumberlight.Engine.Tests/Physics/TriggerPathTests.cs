/*
 * Drives small physics scenes twice and compares the trigger callbacks line by line. Each test
 * hands AssertSamePaths a build delegate, which creates the objects and returns an action that
 * sets velocities before every step. Run gives the scene a fresh host, swaps in LibraryTriggerPath
 * for the library run, attaches a StepLog to the colliders once they exist, then alternates drive
 * and step. The logs share one list per run, so the order of callbacks within a step is compared
 * as well as their step numbers.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Lumberlight.Engine.Physics;

namespace Lumberlight.Engine.Tests.Physics;

/// <summary>
/// Trigger pairs are tested for touching by the game's own contact filter instead of going through the physics
/// library's contact step. Each scene here runs twice, once that way and once with trigger pairs handed back to the
/// library, and both runs must report the same callbacks on the same steps.
/// </summary>
public sealed class TriggerPathTests
{
    public enum Shape { Box, Sphere, Capsule, Cylinder }

    /// <summary>
    /// Pairs each of the four shapes with each of the four, at two offsets: 4 x 4 x 2 = 32 rows.
    /// </summary>
    public static TheoryData<Shape, Shape, float> ShapePairs()
    {
        var data = new TheoryData<Shape, Shape, float>();
        foreach (var trigger in Enum.GetValues<Shape>())
        {
            foreach (var mover in Enum.GetValues<Shape>())
            {
                data.Add(trigger, mover, 0f); // through the middle: deep inside for a while
                data.Add(trigger, mover, 0.9f); // along the edge: touching comes and goes
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void A_body_crossing_a_trigger_reports_the_same_steps_as_the_library_would(Shape trigger, Shape mover, float offset)
    {
        AssertSamePaths(() =>
        {
            AddShape(trigger, "Zone", new Vector3(0f, 0f, 0f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0.2f), isTrigger: true, parent: null);
            // The offset raises the path and also shifts it sideways by 0.4 of itself, so 0.9
            // gives y = 0.9 and z = 0.36.
            var rb = PhysicsScene.Body("Walker", new Vector3(-2.5f, offset, 0.4f * offset), gravity: false);
            rb.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.4f, 0f);
            AddShape(mover, "Body", Vector3.Zero, Quaternion.Identity, isTrigger: false, rb.transform);
            // Velocity is set anew before every step, so nothing the previous step did to it can
            // change the crossing. At 0.02 seconds a step this is 0.03 units, and 250 steps carry
            // the body from x = -2.5 to about 5, out on the far side.
            return step => rb.velocity = new Vector3(1.5f, 0f, 0f);
        }, 250);
    }

    [Fact]
    public void A_body_swaying_across_a_trigger_edge_reports_the_same_steps_as_the_library_would()
    {
        // The x velocity integrates to a sway of about 0.8 * 0.02 / 0.05 = 0.32 units around x =
        // 2, so x runs between 1.68 and 2.32. The two radii add up to 2.3, which puts the turning
        // point right at the limit of touching. The z drift of 0.006 a step slowly carries the
        // player away from the zone.
        AssertSamePaths(() =>
        {
            PhysicsScene.Add<CylinderCollider>("Fire", Vector3.Zero, c => { c.isTrigger = true; c.radius = 2f; c.height = 1f; });
            var rb = PhysicsScene.Body("Player", new Vector3(2f, 0f, 0f), gravity: false);
            rb.gameObject.AddComponent<CapsuleCollider>().radius = 0.3f;
            return step => rb.velocity = new Vector3(0.8f * MathF.Cos(step * 0.05f), 0f, 0.3f);
        }, 300);
    }

    [Fact]
    public void Sleeping_bodies_under_a_moving_trigger_report_the_same_steps_as_the_library_would()
    {
        // This scene passes sleeping: true, which Run hands to the physics world; the others run
        // with sleeping off.
        AssertSamePaths(() =>
        {
            PhysicsScene.Ground();
            for (var i = 0; i < 4; i++)
            {
                var wood = PhysicsScene.Body("Wood " + i, new Vector3(i * 1.5f, 0.3f, 0f));
                wood.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.25f, 0.25f);
            }

            // A reach that follows the player: it comes by only after the wood has fallen asleep.
            var player = PhysicsScene.Body("Player", new Vector3(-3f, 0.5f, 0.5f), gravity: false);
            PhysicsScene.Add<SphereCollider>("Reach", Vector3.Zero, c => { c.isTrigger = true; c.radius = 0.7f; }, player.transform);
            // The player waits 200 steps, or four seconds, while the wood settles. It then moves
            // 0.04 units a step and ends near x = 5, past the last piece at x = 4.5.
            return step => player.velocity = step < 200 ? Vector3.Zero : new Vector3(2f, 0f, 0f);
        }, 400, sleeping: true);
    }

    [Fact]
    public void Static_and_kinematic_pairs_report_the_same_steps_as_the_library_would()
    {
        // Mixes pairs in which neither side has a body (trigger with trigger, trigger with solid)
        // with a kinematic body and a resting one, both of which carry a solid and a trigger. The
        // kinematic body covers 200 * 0.04 = 8 units, from x = -3 to 5, straight through the rest.
        AssertSamePaths(() =>
        {
            PhysicsScene.Add<BoxCollider>("Static trigger", Vector3.Zero, c => { c.isTrigger = true; c.size = new Vector3(2f); });
            PhysicsScene.Add<SphereCollider>("Static trigger 2", new Vector3(0.5f, 0f, 0f), c => c.isTrigger = true);
            PhysicsScene.Add<BoxCollider>("Static solid", new Vector3(0f, 0.5f, 0f));

            var kinematic = PhysicsScene.Body("Kinematic", new Vector3(-3f, 0f, 0f), gravity: false);
            kinematic.isKinematic = true;
            kinematic.gameObject.AddComponent<CapsuleCollider>();
            PhysicsScene.Add<SphereCollider>("Kinematic reach", Vector3.Zero, c => { c.isTrigger = true; c.radius = 0.8f; }, kinematic.transform);

            var resting = PhysicsScene.Body("Resting", new Vector3(1f, 0f, 0f), gravity: false);
            resting.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
            PhysicsScene.Add<BoxCollider>("Resting zone", new Vector3(0f, 0f, 0f), c => c.isTrigger = true, resting.transform);
            return step => kinematic.velocity = new Vector3(2f, 0f, 0f);
        }, 200);
    }

    [Fact]
    public void Compound_bodies_and_a_trigger_on_the_same_body_report_the_same_steps_as_the_library_would()
    {
        AssertSamePaths(() =>
        {
            PhysicsScene.Add<SphereCollider>("Zone", Vector3.Zero, c => { c.isTrigger = true; c.radius = 1f; });
            var rb = PhysicsScene.Body("Cart", new Vector3(-3f, 0f, 0f), gravity: false);
            PhysicsScene.Add<BoxCollider>("Front", new Vector3(0.6f, 0f, 0f), c => c.size = new Vector3(0.4f), rb.transform);
            PhysicsScene.Add<CapsuleCollider>("Back", new Vector3(-0.6f, 0.3f, 0f), c => c.radius = 0.2f, rb.transform);
            // This trigger overlaps the cart's own front and back colliders the whole time, so
            // both paths have to leave out pairs that belong to one body. The zone meets the
            // front, the back and this reach at different steps.
            PhysicsScene.Add<BoxCollider>("Own reach", Vector3.Zero, c => { c.isTrigger = true; c.size = new Vector3(2f); }, rb.transform);
            return step => rb.velocity = new Vector3(1.5f, 0f, 0.1f);
        }, 250);
    }

    [Fact]
    public void A_fast_body_with_continuous_collision_reports_the_same_steps_as_the_library_would()
    {
        AssertSamePaths(() =>
        {
            PhysicsScene.Add<BoxCollider>("Wall", new Vector3(5f, 0f, 0f), c => { c.isTrigger = true; c.size = new Vector3(0.5f, 3f, 3f); });
            var fast = PhysicsScene.Body("Fast", new Vector3(-5f, 0f, 0f), gravity: false);
            fast.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
            var reach = PhysicsScene.Add<SphereCollider>("Fast reach", Vector3.Zero, c => { c.isTrigger = true; c.radius = 0.5f; }, fast.transform);
            // At 12 units a second the body moves 0.24 units a step: 60 steps take it from x = -5
            // to 9.4 and the next 60 bring it back, so it crosses the wall at x = 5 in both
            // directions.
            return step =>
            {
                // Set in the drive action, which runs ahead of the step, so continuous collision
                // is on from the first step. The trigger has a physics body apart from the one it
                // rides on, and that one needs the setting too.
                fast.Body!.EnableCcd = true;
                if (reach.OwnBody is { } own)
                {
                    own.EnableCcd = true;
                }

                fast.velocity = new Vector3(step < 60 ? 12f : -12f, 0f, 0f);
            };
        }, 120);
    }

    /// <summary>
    /// Builds the scene in a host of its own, steps it, and writes every trigger callback with its step; then the
    /// same with trigger pairs left to the library's contact step. The two logs must match, and show something.
    /// </summary>
    private static void AssertSamePaths(Func<Action<int>> build, int steps, bool sleeping = false)
    {
        var ours = Run(build, steps, sleeping, libraryPath: false);
        var library = Run(build, steps, sleeping, libraryPath: true);
        // Two empty logs would also be equal, so at least one Enter must appear before the
        // comparison means anything.
        Assert.Contains(library, l => l.Contains(": Enter ", StringComparison.Ordinal));
        Assert.Equal(library, ours);
    }

    /// <summary>
    /// Runs one scene in one mode and returns its log. The host is disposed on return, so the
    /// second run starts from a new world.
    /// </summary>
    private static List<string> Run(Func<Action<int>> build, int steps, bool sleeping, bool libraryPath)
    {
        using var host = new GameHost();
        var physics = host.GetSystem<PhysicsWorld>();
        physics.allowSleeping = sleeping;
        if (libraryPath)
        {
            // The existing filter is wrapped, not replaced, because pairs without a trigger must
            // still get the game's own decision.
            physics.Simulation.BroadPhaseFilter = new LibraryTriggerPath(physics.Simulation.BroadPhaseFilter!);
        }

        var drive = build();
        var lines = new List<string>();
        // Declared outside the loop because the logs capture this variable and read it at the
        // moment of a callback. A variable local to the loop would leave them all reading 0.
        var step = 0;
        // The colliders are looked up only after build has run, since the search finds just what
        // exists by then.
        foreach (var c in EngineObject.FindObjectsByType<Collider>())
        {
            c.gameObject.AddComponent<StepLog>().Attach(lines, () => step);
        }

        for (step = 0; step < steps; step++)
        {
            drive(step);
            host.Step();
        }

        return lines;
    }

    /// <summary>
    /// Creates a collider of the given shape with fixed dimensions; the last arm serves Cylinder.
    /// Trigger flag and rotation are set after creation, in one place for the four shapes.
    /// </summary>
    private static void AddShape(Shape shape, string name, Vector3 position, Quaternion rotation, bool isTrigger, Transform? parent)
    {
        Collider c = shape switch
        {
            Shape.Box => PhysicsScene.Add<BoxCollider>(name, position, b => b.size = new Vector3(1.2f, 0.8f, 1f), parent),
            Shape.Sphere => PhysicsScene.Add<SphereCollider>(name, position, s => s.radius = 0.6f, parent),
            Shape.Capsule => PhysicsScene.Add<CapsuleCollider>(name, position, s => { s.radius = 0.35f; s.height = 1.4f; }, parent),
            _ => PhysicsScene.Add<CylinderCollider>(name, position, s => { s.radius = 0.6f; s.height = 1f; }, parent),
        };
        c.isTrigger = isTrigger;
        c.transform.rotation = rotation;
    }

    /// <summary>Trigger pairs go on to the library's contact step, which hands those touching to the narrow-phase filter.</summary>
    private sealed class LibraryTriggerPath(IBroadPhaseFilter inner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // One trigger in the pair is enough to take this branch, and the inner filter is then
            // not asked, which keeps the game's own touching test out of the library run.
            if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && (IsTrigger(a) || IsTrigger(b)))
            {
                var owner = OwnerOf(a);
                // The null check lets a pair of ownerless colliders through to the library;
                // comparing owners alone would find null equal to null and drop it. With an owner
                // present, only a pair under the same Rigidbody is dropped.
                return owner is null || owner != OwnerOf(b);
            }

            return inner.Filter(proxyA, proxyB);
        }

        /// <summary>
        /// A trigger is known by a physics body tagged with its Collider. A body tagged with a
        /// Rigidbody does not count as one.
        /// </summary>
        private static bool IsTrigger(RigidBodyShape shape) => shape.RigidBody.Tag is Collider { BuiltAsTrigger: true };

        /// <summary>
        /// Brings both kinds of tag down to the Rigidbody they belong to, so a body's solid shape
        /// and a trigger riding on it compare as equal.
        /// </summary>
        private static Rigidbody? OwnerOf(RigidBodyShape shape) => shape.RigidBody.Tag switch
        {
            Rigidbody rb => rb,
            Collider c => c.Owner,
            _ => null,
        };
    }

    private sealed class StepLog : Component
    {
        /// <summary>
        /// Both fields stay null until Attach runs, so Attach must come before the first step that
        /// can send a callback.
        /// </summary>
        private List<string> _lines = null!;
        private Func<int> _step = null!;

        public void Attach(List<string> lines, Func<int> step) => (_lines, _step) = (lines, step);

        protected override void OnTriggerEnter(Collider other) => Write("Enter", other);

        protected override void OnTriggerStay(Collider other) => Write("Stay", other);

        protected override void OnTriggerExit(Collider other) => Write("Exit", other);

        /// <summary>
        /// Produces lines such as "12 Zone: Enter Body", with the receiver before the colon and the
        /// other collider last. AssertSamePaths searches for ": Enter ", so the two must change
        /// together.
        /// </summary>
        private void Write(string phase, Collider other) => _lines.Add($"{_step()} {name}: {phase} {other.name}");
    }
}
