/*
 * Sets up the same fog work twice: a FogOfWar component living in a game host, and one FogPlaneJob
 * per cell working on copied inputs. The constructor builds cameras, cell template, lights and
 * grid, runs two frames so that the cells become visible, and only then copies vertices and
 * revealer values into the reference jobs. CheckBitIdentical runs both sides and compares them.
 * The copies are taken once, so moving a cell or changing a revealer afterwards would make the two
 * sides disagree.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Benchmarks.Fog;

/// <summary>
/// A 10 × 10 grid of 13 × 13-vertex fog cells, all seen by one camera, with a chosen number of revealers,
/// and the same cells' work as plain jobs on buffers of their own (the single-thread references).
/// </summary>
internal sealed class FogScene : IDisposable
{
    private readonly List<NativeArray<float>> _owned = [];
    private readonly List<NativeArray<Vector3>> _ownedVectors = [];
    /// <summary>
    /// The result buffers again, indexed by cell so ResultOf can find them. They are also in
    /// _owned, which is the list that frees them, so Dispose leaves this one alone.
    /// </summary>
    private readonly List<NativeArray<float>> _results = [];

    public FogScene(int revealers)
    {
        Host = new GameHost();
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 100f, 0f);
        camera.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        // The two masks are complements: this camera draws every layer but the fog's, and its
        // child, which shares its downward view, draws the fog layer alone.
        camera.AddComponent<Camera>().cullingMask = ~(1 << Layers.Fog);
        new GameObject("Fog Camera", camera.transform).AddComponent<Camera>().cullingMask = 1 << Layers.Fog;

        var template = GameObject.CreateTemplate("Fog Cell");
        template.layer = Layers.Fog;
        template.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(6f, 6f, 12);
        template.AddComponent<MeshRenderer>().sharedMaterial = new Material("Fog", alphaBlended: true);
        var cellTemplate = template.AddComponent<FogCell>();

        // The fixed seed gives the same lights on every run. Values are drawn in sequence, so
        // adding, removing or reordering a NextSingle call changes the scene and makes timings
        // incomparable with earlier ones.
        var random = new Random(11);
        for (var i = 0; i < revealers; i++)
        {
            var light = new GameObject("Light " + i);
            light.transform.position = new Vector3((random.NextSingle() * 64f) - 32f, random.NextSingle(), (random.NextSingle() * 64f) - 32f);
            var revealer = light.AddComponent<FogRevealer>();
            revealer.Radius = 2f + (random.NextSingle() * 8f);
            // The added 0.01 keeps the force above zero even when the draw is 0.
            revealer.RevealForce = 0.01f + random.NextSingle();
        }

        var fogObject = new GameObject("Fog");
        // Kept inactive until GridBuilder is set, so that activation finds the grid's template and
        // size in place. The cells are looked up straight after activation.
        fogObject.SetActive(false);
        Fog = fogObject.AddComponent<FogOfWar>();
        Fog.GridBuilder = new FogOfWar.FogGridBuilder { fogCellTemplate = cellTemplate, size = new Vector2Int(10, 10) };
        fogObject.SetActive(true);
        Cells = fogObject.GetComponentsInChildren<FogCell>();

        // Seen in the first frame's drawing: from then on every cell is in the visible set.
        Host.RunFrames(2);
        // Guards the measurement: with fewer than the 10 × 10 cells visible, the scheduled frame
        // would do less work than the references it is compared with.
        if (FogOfWar.VisibleCells.Count != 100)
        {
            throw new InvalidOperationException("Expected 100 visible fog cells, found " + FogOfWar.VisibleCells.Count);
        }

        // These three arrays come from the same list in the same order, so index i means one
        // revealer in all of them. Every cell's job shares them; just the vertices and the result
        // are per cell.
        var positions = Own(FogOfWar.Revealers.ConvertAll(r => r.Position).ToArray());
        var radii = Own(FogOfWar.Revealers.ConvertAll(r => r.Radius).ToArray());
        var forces = Own(FogOfWar.Revealers.ConvertAll(r => r.RevealForce).ToArray());
        References = new FogPlaneJob[Cells.Length];
        for (var c = 0; c < Cells.Length; c++)
        {
            var offset = Cells[c].transform.position;
            // Mesh vertices are local to the cell, so the cell's position is added to bring them
            // into the revealers' space. Only the offset is applied, which relies on cells being
            // neither rotated nor scaled.
            var vertices = Cells[c].GetComponent<MeshFilter>()!.sharedMesh!.vertices.Select(v => v + offset).ToArray();
            var result = Own(new float[vertices.Length]);
            _results.Add(result);
            References[c] = new FogPlaneJob(result, Own(vertices), 0f, positions, radii, forces, 1f);
        }
    }

    public GameHost Host { get; }

    public FogOfWar Fog { get; }

    public FogCell[] Cells { get; }

    public FogPlaneJob[] References { get; }

    /// <summary>One frame's fog work as the game does it: every visible cell scheduled, then completed.</summary>
    public void RunFogFrame()
    {
        Fog.ScheduleVisibleCells();
        Fog.FinishScheduled();
    }

    /// <summary>Throws unless the jobs' alphas, the fast kernel and the plain formula agree bit for bit.</summary>
    public void CheckBitIdentical()
    {
        // Fills the cells' Colors, which the loop below reads as the scheduled jobs' answer.
        RunFogFrame();
        for (var c = 0; c < Cells.Length; c++)
        {
            References[c].Execute();
            // Must be copied out before ExecutePlain runs, because both kernels write to the same
            // result buffer.
            var fast = ResultOf(c);
            References[c].ExecutePlain();
            var plain = ResultOf(c);
            var colors = Cells[c].Colors;
            for (var j = 0; j < plain.Length; j++)
            {
                // Comparing bit patterns is stricter than comparing floats: 0 and -0 count as
                // different, and a NaN matches only a NaN with the same bits.
                var p = BitConverter.SingleToInt32Bits(plain[j]);
                if (p != BitConverter.SingleToInt32Bits(fast[j]) || p != BitConverter.SingleToInt32Bits(colors[j].a))
                {
                    throw new InvalidOperationException($"cell {c} vertex {j}: plain {plain[j]}, kernel {fast[j]}, job {colors[j].a}");
                }
            }
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var b in _owned)
        {
            b.Dispose();
        }

        foreach (var b in _ownedVectors)
        {
            b.Dispose();
        }
    }

    private float[] ResultOf(int cell) => _results[cell].ToArray();

    private NativeArray<float> Own(float[] values)
    {
        var buffer = new NativeArray<float>(values, Allocator.Persistent);
        _owned.Add(buffer);
        return buffer;
    }

    private NativeArray<Vector3> Own(Vector3[] values)
    {
        var buffer = new NativeArray<Vector3>(values, Allocator.Persistent);
        _ownedVectors.Add(buffer);
        return buffer;
    }
}
