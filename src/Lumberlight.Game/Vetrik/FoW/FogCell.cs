using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Rendering;

namespace Vetrik.FoW;

/// <summary>
/// One cell of the fog grid: a flat mesh whose vertex alphas say how much fog covers each vertex. While some
/// camera sees it, it computes its alphas every frame on a worker thread from that frame's revealers.
/// </summary>
public class FogCell : Component
{
    private Mesh? _fogPlaneMesh;
    private NativeArray<Vector3> _fogPlaneVertices;
    private Color[] _fogPlaneColors = [];
    private JobHandle _jobHandle;
    private NativeArray<float> _fogPlaneAlphaResult;
    private NativeArray<Vector3> _revealersPositions;
    private NativeArray<float> _revealersRadius;
    private NativeArray<float> _revealForces;
    private bool _jobStarted;

    // The box around the world-space vertices, and whether the last colours written are full fog (1 at every
    // vertex) because no light reached the cell: then a frame in which still none reaches needs no work.
    private CellBox _box;
    private bool _allFog;

    static FogCell() => GameHost.RegisterStaticReset(() =>
    {
        VisionStatusChangedEvent = null;
        OwnJobs = 0;
    });

    /// <summary>How many cells have a job of their own (<see cref="StartJob"/>) not yet finished.</summary>
    internal static int OwnJobs { get; private set; }

    /// <summary>Raised when the cell's renderer becomes visible to a camera, and when it becomes invisible to all.</summary>
    public static event Action<FogCell>? VisionStatusChangedEvent;

    /// <summary>Whether <see cref="Init"/> has given the cell its buffers (and they are not yet disposed).</summary>
    public bool IsInitialized => _fogPlaneAlphaResult.IsCreated;

    /// <summary>The alphas written by the last finished job (the plain fog colour's alpha before the first).</summary>
    public ReadOnlySpan<Color> Colors => _fogPlaneColors;

    /// <summary>Takes a mesh of its own, converts its vertices to world space once and fills it with the fog colour.</summary>
    public void Init(Color color)
    {
        FogOfWar.CompleteBatch();
        FinishJob();
        DisposeBuffers();
        _fogPlaneMesh = GetComponent<MeshFilter>()?.mesh;
        var count = _fogPlaneMesh?.vertexCount ?? 0;
        _fogPlaneVertices = new NativeArray<Vector3>(count, Allocator.Persistent);
        _fogPlaneMesh?.SetColors(color);

        // Only the translation: the cells are flat and laid out along the world axes.
        var offset = transform.position;
        var vertices = _fogPlaneMesh?.vertices ?? [];
        var world = _fogPlaneVertices.AsSpan();
        for (var j = 0; j < count; j++)
        {
            world[j] = vertices[j] + offset;
        }

        _box = CellBox.Of(world);
        _allFog = false;
        _fogPlaneColors = new Color[count];
        _fogPlaneColors.AsSpan().Fill(color);
        _fogPlaneAlphaResult = new NativeArray<float>(count, Allocator.Persistent);
    }

    /// <summary>Copies the revealers, builds this frame's job and schedules it.</summary>
    public void StartJob(List<FogRevealer> revealers, float fogPlaneHeight, float edgeSharpness)
    {
        ArgumentNullException.ThrowIfNull(revealers);
        if (!IsInitialized)
        {
            return;
        }

        FogOfWar.CompleteBatch();
        FinishJob();
        AllocateRevealers(revealers.Count);
        var positions = _revealersPositions.AsSpan();
        var radii = _revealersRadius.AsSpan();
        var forces = _revealForces.AsSpan();
        for (var i = 0; i < revealers.Count; i++)
        {
            positions[i] = revealers[i].Position;
            radii[i] = revealers[i].Radius;
            forces[i] = revealers[i].RevealForce;
        }

        _jobHandle = BuildJob(fogPlaneHeight, edgeSharpness).Schedule();
        _jobStarted = true;
        _allFog = false;
        OwnJobs++;
    }

    /// <summary>Waits for this frame's job and writes its alphas into the mesh's vertex colours.</summary>
    public void FinishJob()
    {
        if (!_jobStarted)
        {
            return;
        }

        _jobStarted = false;
        try
        {
            _jobHandle.Complete();
            var alphas = _fogPlaneAlphaResult.AsReadOnlySpan();
            for (var j = 0; j < _fogPlaneColors.Length; j++)
            {
                _fogPlaneColors[j] = _fogPlaneColors[j] with { a = alphas[j] };
            }

            _fogPlaneMesh?.SetColors(_fogPlaneColors);
        }
        finally
        {
            _jobHandle = default;
            OwnJobs--;
            DisposeRevealers();
        }
    }

    /// <summary>
    /// The fog's batch does the work of <see cref="StartJob"/> and <see cref="FinishJob"/> for the cell on a
    /// worker thread, from the frame's one copy of the revealers: it computes the alphas and writes the
    /// colours into the cell and its mesh, which nothing reads until the batch is completed. Returns whether it
    /// computed anything (a cell that stays dark needs nothing).
    /// </summary>
    internal bool RunBatchPart(float fogPlaneHeight, NativeArray<Vector3> positions, NativeArray<float> radii, NativeArray<float> forces, float edgeSharpness, ReachBox? reach = null)
    {
        if (!IsInitialized)
        {
            return false;
        }

        // Out of every light's reach the job gives exactly 1 everywhere: if the colours already say so, they stay.
        var dark = FogPlaneJob.ReachesNothing(_box, fogPlaneHeight, positions.AsReadOnlySpan(), radii.AsReadOnlySpan(), forces.AsReadOnlySpan(), edgeSharpness, reach);
        if (dark && _allFog)
        {
            return false;
        }

        new FogPlaneJob(_fogPlaneAlphaResult, _fogPlaneVertices, fogPlaneHeight, positions, radii, forces, edgeSharpness).Execute();
        var alphas = _fogPlaneAlphaResult.AsReadOnlySpan();
        var colors = _fogPlaneColors;
        for (var j = 0; j < colors.Length; j++)
        {
            colors[j] = colors[j] with { a = alphas[j] };
        }

        if (_fogPlaneMesh is { } mesh && mesh.colors.Length == colors.Length)
        {
            colors.AsSpan().CopyTo(mesh.colors);
            mesh.MarkColorsChanged();
        }

        _allFog = dark;
        return true;
    }

    protected override void OnBecameVisible() => VisionStatusChangedEvent?.Invoke(this);

    protected override void OnBecameInvisible() => VisionStatusChangedEvent?.Invoke(this);

    protected override void OnDestroy()
    {
        // Out of the visible set first, so no later frame schedules a job on the buffers disposed below.
        FogOfWar.ForgetCell(this);
        try
        {
            FogOfWar.CompleteBatch();
            FinishJob();
        }
        finally
        {
            DisposeBuffers();
        }
    }

    private FogPlaneJob BuildJob(float fogPlaneHeight, float edgeSharpness) =>
        new(_fogPlaneAlphaResult, _fogPlaneVertices, fogPlaneHeight, _revealersPositions, _revealersRadius, _revealForces, edgeSharpness);

    private void AllocateRevealers(int count)
    {
        _revealersPositions = new NativeArray<Vector3>(count, Allocator.TempJob);
        _revealersRadius = new NativeArray<float>(count, Allocator.TempJob);
        _revealForces = new NativeArray<float>(count, Allocator.TempJob);
    }

    private void DisposeRevealers()
    {
        if (_revealersPositions.IsCreated)
        {
            _revealersPositions.Dispose();
            _revealersRadius.Dispose();
            _revealForces.Dispose();
        }
    }

    private void DisposeBuffers()
    {
        if (_fogPlaneAlphaResult.IsCreated)
        {
            _fogPlaneAlphaResult.Dispose();
        }

        if (_fogPlaneVertices.IsCreated)
        {
            _fogPlaneVertices.Dispose();
        }
    }
}
