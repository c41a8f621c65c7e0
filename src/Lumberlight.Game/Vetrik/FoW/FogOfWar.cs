using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Rendering;

namespace Vetrik.FoW;

/// <summary>
/// The fog object's component: builds (or takes) the grid of fog cells, and every frame schedules the jobs of
/// the cells some camera sees, then completes them after all frame updates, before the frame is drawn
/// (at the end of the work before drawing, see <see cref="FogFrameSystem"/>).
/// It also holds the run-long list of revealers and set of visible cells; nothing in the game clears them.
/// </summary>
public partial class FogOfWar : Component
{
    /// <summary>Handed to every job as its sharpness.</summary>
    public float edgeSharpness = 1f;

    [SerializeField] private FogGridBuilder? _fogGridBuilder;

    private float _fogHeight;

    // The batch over the visible cells, run-long like them: a cell completes it before its buffers change.
    private static JobHandle _batch;

    // A sleeping worker is worth waking for about this many computed cells (some tens of microseconds of work
    // at a few dozen lights), and a cell that stays dark costs about this many times less than a computed one.
    private const int CellsPerWorker = 4;
    private const int DarkCellsPerCell = 100;

    // Each claim of cells is a contended step on one counter shared by every worker: about four ranges for each
    // worker woken, of at most this many cells (cells next to each other are often lit together).
    private const int RangesPerWorker = 4;
    private const int MaxCellsPerRange = 8;

    // This frame's batch: the cells scheduled and the one copy of the revealers they all read.
    private FogCell[] _scheduled = [];
    private int _scheduledCount;
    private NativeArray<Vector3> _framePositions;
    private NativeArray<float> _frameRadii;
    private NativeArray<float> _frameForces;
    private ReachBox? _frameReach;

    // One subscription for the whole run, however many fog objects come and go; one fog object drives
    // the visible cells in a frame (while one level replaces another, two exist for a frame).
    private static bool _subscribed;
    private static int _scheduledFrame = -1;

    // How many cells the last batch computed (the others stayed dark), counted by the workers; -1 before the first.
    private static readonly int[] ComputedCells = new int[32];
    private static int _lastComputed = -1;
    private static bool _counting;

    // The fog object whose batch runs, until it is completed.
    private static FogOfWar? _pending;
    private FogFrameSystem? _frameSystem;

    /// <summary>The cells that some camera currently sees.</summary>
    public static HashSet<FogCell> VisibleCells { get; } = [];

    /// <summary>The grid's description, until the component is created (it lets go of it then).</summary>
    internal FogGridBuilder? GridBuilder
    {
        get => _fogGridBuilder;
        set => _fogGridBuilder = value;
    }

    /// <summary>How many cells the last completed batch computed (the others stayed dark); −1 before the first.</summary>
    internal static int LastComputedCells => _lastComputed;

    /// <summary>Takes a destroyed cell out of the visible set.</summary>
    internal static void ForgetCell(FogCell cell) => VisibleCells.Remove(cell);

    protected override void Awake()
    {
        _fogHeight = transform.position.Y;
        var builder = _fogGridBuilder;
        SetUpFogCamera(builder);
        if (builder is not null)
        {
            if (builder.createdCells.Length == 0)
            {
                BuildFogGrid();
            }

            foreach (var cell in builder.createdCells)
            {
                if (cell is not null && !cell.IsDestroyed)
                {
                    cell.Init(builder.color);
                }
            }
        }

        if (!_subscribed)
        {
            FogCell.VisionStatusChangedEvent += UpdateVisibleCells;
            _subscribed = true;
        }

        _fogGridBuilder = null;
        _frameSystem = GameHost.Current?.GetSystem<FogFrameSystem>();
    }

    protected override void Update()
    {
        if (VisibleCells.Count == 0 || _scheduledFrame == Time.frameCount)
        {
            return;
        }

        _scheduledFrame = Time.frameCount;
        ScheduleVisibleCells();
    }

    /// <summary>Completes now only while the frame does not yet run the fog's frame system (the frame it was first used in).</summary>
    protected override void LateUpdate()
    {
        if (_frameSystem is not { InFrame: true })
        {
            FinishScheduled();
        }
    }

    protected override void OnDisable() => FinishScheduled();

    /// <summary>
    /// One frame's scheduling step: the revealers are copied once into frame-long buffers, and every visible
    /// cell's job runs as one batch over the cells, each reading that copy.
    /// </summary>
    internal void ScheduleVisibleCells()
    {
        // The sleeping workers take tens of microseconds to get going: wake them now, while the batch is built,
        // as many as the work is worth (judged by the last batch's).
        var wanted = WorkersWanted(VisibleCells.Count);
        JobSystem.WakeWorkers(wanted);
        FinishScheduled();

        // The handle is shared by every fog object: one still running for another must finish (and let go of
        // its copy of the revealers) before it is replaced.
        _pending?.FinishScheduled();
        CompleteBatch();
        CopyRevealers();
        if (_scheduled.Length < VisibleCells.Count)
        {
            _scheduled = new FogCell[VisibleCells.Count * 2];
        }

        var count = 0;
        var ownJobs = FogCell.OwnJobs > 0;
        foreach (var cell in VisibleCells)
        {
            if (ownJobs)
            {
                cell.FinishJob();
            }

            _scheduled[count++] = cell;
        }

        _scheduledCount = count;
        _pending = this;
        ComputedCells[0] = 0;
        _counting = true;
        _batch = new FogCellsJob(_scheduled, _fogHeight, _framePositions, _frameRadii, _frameForces, edgeSharpness, _frameReach, ComputedCells).Schedule(count, Math.Clamp(count / (wanted * RangesPerWorker), 1, MaxCellsPerRange), wanted);
    }

    /// <summary>
    /// How many workers a batch over <paramref name="cells"/> seen cells is worth: a sleeping worker takes tens of
    /// microseconds to wake, so one per <see cref="CellsPerWorker"/> cells computed (a cell that stays dark
    /// costs a small part of one), from the last batch's count; every worker before the first batch.
    /// </summary>
    internal static int WorkersWanted(int cells)
    {
        var computed = Volatile.Read(ref _lastComputed);
        if (computed < 0)
        {
            return Math.Max(1, JobSystem.WorkerCount);
        }

        var work = computed + ((cells - computed) / DarkCellsPerCell);
        return Math.Clamp((work + CellsPerWorker - 1) / CellsPerWorker, 1, Math.Max(1, JobSystem.WorkerCount));
    }

    /// <summary>Waits for the fog's batch, if one runs; a failure is logged once.</summary>
    internal static void CompleteBatch()
    {
        try
        {
            _batch.Complete();
            if (_counting)
            {
                _lastComputed = Volatile.Read(ref ComputedCells[0]);
            }
        }
        catch (JobFailedException e)
        {
            // The cells that were computed keep their results.
            Log.Exception(e, "Fog cells");
        }
        finally
        {
            _batch = default;
            _counting = false;
        }
    }

    /// <summary>Completes the running batch of whichever fog object scheduled one.</summary>
    internal static void FinishPending() => _pending?.FinishScheduled();

    private static void UpdateVisibleCells(FogCell cell)
    {
        if (!VisibleCells.Remove(cell) && !cell.IsDestroyed)
        {
            VisibleCells.Add(cell);
        }
    }

    private static void ResetStatics()
    {
        CompleteBatch();
        Revealers.Clear();
        VisibleCells.Clear();
        _subscribed = false;
        _scheduledFrame = -1;
        _pending = null;
        _lastComputed = -1;
    }

    /// <summary>One frame's completion step: waits for the batch, which has handed every scheduled cell's colours to its mesh.</summary>
    internal void FinishScheduled()
    {
        if (ReferenceEquals(_pending, this))
        {
            _pending = null;
        }

        if (_scheduledCount > 0)
        {
            CompleteBatch();
            Array.Clear(_scheduled, 0, _scheduledCount);
            _scheduledCount = 0;
        }

        DisposeRevealerCopy();
    }

    private void CopyRevealers()
    {
        var revealers = Revealers;
        var r = revealers.Count;
        _framePositions = new NativeArray<Vector3>(r, Allocator.TempJob);
        _frameRadii = new NativeArray<float>(r, Allocator.TempJob);
        _frameForces = new NativeArray<float>(r, Allocator.TempJob);
        var positions = _framePositions.AsSpan();
        var radii = _frameRadii.AsSpan();
        var forces = _frameForces.AsSpan();
        for (var i = 0; i < r; i++)
        {
            var revealer = revealers[i];
            positions[i] = revealer.Position;
            radii[i] = revealer.Radius;
            forces[i] = revealer.RevealForce;
        }

        _frameReach = FogPlaneJob.ReachOf(positions, radii, forces, edgeSharpness);
    }

    private void DisposeRevealerCopy()
    {
        if (_framePositions.IsCreated)
        {
            _framePositions.Dispose();
            _frameRadii.Dispose();
            _frameForces.Dispose();
        }
    }

    private void BuildFogGrid() => _fogGridBuilder?.Build(transform);

    /// <summary>
    /// The fog camera, the first child of the main camera, draws after it with the same clip planes.
    /// Without one the main camera draws the fog layer itself.
    /// </summary>
    private static void SetUpFogCamera(FogGridBuilder? builder)
    {
        var main = Camera.main;
        if (main is null)
        {
            Log.Warning("Fog of war: there is no main camera, so no fog camera to set up.");
            return;
        }

        var fogCamera = main.transform.childCount > 0 ? main.transform.GetChild(0).GetComponent<Camera>() : null;
        if (fogCamera is null)
        {
            Log.Warning("Fog of war: the main camera has no fog camera on its first child; the main camera draws the fog.");
            if (builder?.fogCellTemplate is { } template)
            {
                main.cullingMask |= 1 << template.gameObject.layer;
            }

            return;
        }

        fogCamera.depth = main.depth + 1f;
        fogCamera.farClipPlane = main.farClipPlane;
        fogCamera.nearClipPlane = main.nearClipPlane;
    }

    /// <summary>Runs every scheduled cell's work, one cell per index.</summary>
    private readonly struct FogCellsJob(
        FogCell[] cells,
        float fogPlaneHeight,
        NativeArray<Vector3> positions,
        NativeArray<float> radii,
        NativeArray<float> forces,
        float edgeSharpness,
        ReachBox? reach,
        int[] computed) : IJobParallelFor
    {
        public void Execute(int index)
        {
            if (cells[index].RunBatchPart(fogPlaneHeight, positions, radii, forces, edgeSharpness, reach))
            {
                Interlocked.Increment(ref computed[0]);
            }
        }
    }
}
