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

    static FogCell() => GameHost.RegisterStaticReset(() => VisionStatusChangedEvent = null);

    /// <summary>Raised when the cell's renderer becomes visible to a camera, and when it becomes invisible to all.</summary>
    public static event Action<FogCell>? VisionStatusChangedEvent;

    /// <summary>Whether <see cref="Init"/> has given the cell its buffers (and they are not yet disposed).</summary>
    public bool IsInitialized => _fogPlaneAlphaResult.IsCreated;

    /// <summary>The alphas written by the last finished job (the plain fog colour's alpha before the first).</summary>
    public ReadOnlySpan<Color> Colors => _fogPlaneColors;

    /// <summary>Takes a mesh of its own, converts its vertices to world space once and fills it with the fog colour.</summary>
    public void Init(Color color)
    {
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
            DisposeRevealers();
        }
    }

    /// <summary>
    /// Like <see cref="StartJob"/> from revealer values sampled once for the whole grid: the job is built but
    /// left to the fog to schedule together with the other cells' (see <see cref="AttachJob"/>). False when the
    /// cell has no buffers.
    /// </summary>
    internal bool TryPrepareJob(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> radii, ReadOnlySpan<float> forces, float fogPlaneHeight, float edgeSharpness, out FogPlaneJob job)
    {
        job = default;
        if (!IsInitialized)
        {
            return false;
        }

        FinishJob();
        AllocateRevealers(positions.Length);
        positions.CopyTo(_revealersPositions.AsSpan());
        radii.CopyTo(_revealersRadius.AsSpan());
        forces.CopyTo(_revealForces.AsSpan());
        job = BuildJob(fogPlaneHeight, edgeSharpness);
        return true;
    }

    /// <summary>The handle of the batch that runs the job built by <see cref="TryPrepareJob"/>.</summary>
    internal void AttachJob(JobHandle handle)
    {
        _jobHandle = handle;
        _jobStarted = true;
    }

    protected override void OnBecameVisible() => VisionStatusChangedEvent?.Invoke(this);

    protected override void OnBecameInvisible() => VisionStatusChangedEvent?.Invoke(this);

    protected override void OnDestroy()
    {
        // Out of the visible set first, so no later frame schedules a job on the buffers disposed below.
        FogOfWar.ForgetCell(this);
        try
        {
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
