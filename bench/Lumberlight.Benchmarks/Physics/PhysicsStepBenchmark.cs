/*
 * Times one fixed physics step over a scene that Setup builds anew for each combination of the two
 * parameters. Setup places ground, trunks, wood and movers, then calls Step itself to settle them.
 * Each Step moves the kinematic bodies along their circles before advancing the world, and _step
 * carries on between calls, so the scene keeps evolving while it is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;

namespace Lumberlight.Benchmarks.Physics;

/// <summary>
/// One physics step of a busy forest clearing: 300 pieces of wood lying on the ground, 150 static trunks and
/// 10 triggers moving through them. Resting wood may sleep; "awake" keeps every body simulated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private readonly List<Rigidbody> _movers = [];
    private GameHost _host = null!;
    private PhysicsWorld _world = null!;
    private int _step;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [Params(false, true)]
    public bool Awake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _world = _host.GetSystem<PhysicsWorld>();
        _world.multiThreaded = MultiThreaded;
        _world.allowSleeping = !Awake;
        new GameObject("Ground").AddComponent<Ground>();
        // The fixed seed turns the wood the same way in every run, so the parameter combinations
        // start from equal scenes.
        var random = new Random(7);
        for (var i = 0; i < 150; i++)
        {
            var trunk = new GameObject("Trunk");
            // Fifteen columns 4 apart by ten rows 6 apart: i = 17 is column 2, row 1, so x = -20
            // and z = -22.
            trunk.transform.position = new Vector3(((i % 15) * 4f) - 28f, 1.5f, ((i / 15) * 6f) - 28f);
            var c = trunk.AddComponent<CylinderCollider>();
            c.radius = 0.3f;
            c.height = 3f;
        }

        for (var i = 0; i < 300; i++)
        {
            var wood = new GameObject("Wood");
            // Twenty columns by fifteen rows, offset from the trunk grid; y = 0.1 is half the
            // box's height.
            wood.transform.position = new Vector3(((i % 20) * 3f) - 29f + 1f, 0.1f, ((i / 20) * 4f) - 29f + 1.5f);
            wood.transform.rotation = Rotations.Euler(0f, random.NextSingle() * 360f, 0f);
            wood.AddComponent<Rigidbody>().mass = 0.5f;
            wood.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.2f, 0.2f);
        }

        for (var i = 0; i < 10; i++)
        {
            var mover = new GameObject("Mover");
            var rb = mover.AddComponent<Rigidbody>();
            rb.useGravity = false;
            // Kinematic and without gravity, so the path comes from MovePosition in Step alone.
            rb.isKinematic = true;
            var reach = new GameObject("Reach", mover.transform).AddComponent<SphereCollider>();
            reach.isTrigger = true;
            reach.radius = 1.5f;
            _movers.Add(rb);
        }

        // 150 steps of 0.02 s give the wood 3 simulated seconds to settle before anything is
        // timed.
        for (var i = 0; i < 150; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step()
    {
        var t = ++_step * Dt;
        for (var i = 0; i < _movers.Count; i++)
        {
            // 0.6283 is about a tenth of a full turn, which spreads the ten movers evenly in
            // angle; their radii run from 6 to 24.
            var angle = (t * 0.5f) + (i * 0.6283f);
            var radius = 6f + (i * 2f);
            _movers[i].MovePosition(new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius));
        }

        _world.FixedStep(Dt);
    }
}
