using System.Numerics;
using Lumberlight.Engine.Physics;
using Query = Lumberlight.Engine.Physics.Physics;
using Lumberlight.Engine.Tests.Support;

namespace Lumberlight.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Counts trigger callbacks without allocating.</summary>
    public sealed class Counter : Component
    {
        public int calls;

        protected override void OnTriggerEnter(Collider other) => calls++;

        protected override void OnTriggerStay(Collider other) => calls++;

        protected override void OnTriggerExit(Collider other) => calls++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_steps_with_triggers_moving_bodies_and_queries_allocate_nothing(bool multiThreaded)
    {
        var world = _host.GetSystem<PhysicsWorld>();
        world.multiThreaded = multiThreaded;

        // A handful of bodies would step on one thread: the library's workers are made to take them.
        world.parallelFromActiveBodies = 0;
        PhysicsScene.Ground();
        var fire = PhysicsScene.Add<SphereCollider>("Fire", new Vector3(0f, 0.5f, 0f), c => { c.isTrigger = true; c.radius = 2f; });
        var counter = fire.gameObject.AddComponent<Counter>();
        for (var i = 0; i < 10; i++)
        {
            PhysicsScene.Add<CylinderCollider>("Trunk", new Vector3((i * 2f) - 10f, 1.5f, 6f), c => { c.radius = 0.3f; c.height = 3f; });
            PhysicsScene.Add<CylinderCollider>("Reach", new Vector3((i * 2f) - 10f, 1f, 6f), c => { c.isTrigger = true; c.radius = 0.9f; });
        }

        var player = PhysicsScene.Body("Player", new Vector3(3f, 0f, 0f));
        player.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        player.gameObject.AddComponent<CapsuleCollider>().center = new Vector3(0f, 1f, 0f);
        PhysicsScene.Add<SphereCollider>("Axe", new Vector3(0f, 1f, 0.6f), c => { c.isTrigger = true; c.radius = 0.5f; }, player.transform);
        var mover = PhysicsScene.Body("Mover", new Vector3(0f, 0.5f, -2f), gravity: false);
        mover.isKinematic = true;
        mover.gameObject.AddComponent<SphereCollider>();
        var hits = new Collider[8];

        void Frame(int i)
        {
            var a = i * 0.05f;
            player.velocity = new Vector3(MathF.Cos(a) * 3f, player.velocity.Y, MathF.Sin(a) * 3f);
            player.MoveRotation(Rotations.Euler(0f, i, 0f));
            mover.transform.position = new Vector3(MathF.Sin(a) * 4f, 0.5f, -2f);
            Query.OverlapCapsuleNonAlloc(player.position, player.position + Vector3.UnitY, 1f, hits);
            _host.RunFrame(PhysicsScene.Dt);
        }

        for (var i = 0; i < 300; i++)
        {
            Frame(i);
        }

        var calls = counter.calls;
        // A repeated run goes on from the frame where the last one stopped.
        var next = 300;
        void Steps()
        {
            for (var end = next + 100; next < end; next++)
            {
                Frame(next);
            }
        }

        // Which thread runs which part of a parallel step depends on timing: on a loaded machine this thread may
        // take a part of the library's work for the first time only now and set up that part's scratch space,
        // once (35,400 bytes). Once is not steady: a window of frames that allocates again and again is.
        var allocated = Allocations.Measure(Steps);
        for (var window = 1; multiThreaded && allocated != 0 && window < 3; window++)
        {
            allocated = Allocations.Measure(Steps);
        }

        Assert.Equal(0, allocated);
        Assert.True(counter.calls > calls, "the fire's trigger kept reporting");
        Assert.Equal(multiThreaded, world.LastStepParallel);
    }

    [Theory]
    [InlineData(true, 60, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, -100, false)]
    public void A_step_goes_to_the_worker_threads_only_with_enough_bodies_awake(bool multiThreaded, int fromAboveAwake, bool parallel)
    {
        var world = _host.GetSystem<PhysicsWorld>();
        world.multiThreaded = multiThreaded;
        PhysicsScene.Ground();
        for (var i = 0; i < 3; i++)
        {
            PhysicsScene.Body("Ball", new Vector3(i * 2f, 3f, 0f)).gameObject.AddComponent<SphereCollider>();
        }

        _host.RunFrame(PhysicsScene.Dt);
        var awake = world.Simulation.RigidBodies.ActiveCount;
        world.parallelFromActiveBodies = awake + fromAboveAwake;
        _host.RunFrame(PhysicsScene.Dt);

        Assert.Equal(parallel, world.LastStepParallel);
    }
}
