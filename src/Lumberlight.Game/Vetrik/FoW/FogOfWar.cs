using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Rendering;

namespace Vetrik.FoW;

/// <summary>
/// The fog object's component: builds (or takes) the grid of fog cells, and every frame schedules the jobs of
/// the cells some camera sees, then completes them after all frame updates, before the frame is drawn.
/// It also holds the run-long list of revealers and set of visible cells; nothing in the game clears them.
/// </summary>
public partial class FogOfWar : Component
{
    /// <summary>Handed to every job as its sharpness.</summary>
    public float edgeSharpness = 1f;

    [SerializeField] private FogGridBuilder? _fogGridBuilder;

    private float _fogHeight;

    // This frame's batch: the cells scheduled, their jobs, and the revealers sampled once for all of them.
    private FogCell[] _scheduled = [];
    private FogPlaneJob[] _jobs = [];
    private int _scheduledCount;
    private Vector3[] _positions = [];
    private float[] _radii = [];
    private float[] _forces = [];

    // One subscription for the whole run, however many fog objects come and go; one fog object drives
    // the visible cells in a frame (while one level replaces another, two exist for a frame).
    private static bool _subscribed;
    private static int _scheduledFrame = -1;

    /// <summary>The cells that some camera currently sees.</summary>
    public static HashSet<FogCell> VisibleCells { get; } = [];

    /// <summary>The grid's description, until the component is created (it lets go of it then).</summary>
    internal FogGridBuilder? GridBuilder
    {
        get => _fogGridBuilder;
        set => _fogGridBuilder = value;
    }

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

    protected override void LateUpdate() => FinishScheduled();

    protected override void OnDisable() => FinishScheduled();

    /// <summary>One frame's scheduling step: every visible cell's job, as one batch over the cells.</summary>
    internal void ScheduleVisibleCells()
    {
        SampleRevealers();
        if (_scheduled.Length < VisibleCells.Count)
        {
            _scheduled = new FogCell[VisibleCells.Count * 2];
            _jobs = new FogPlaneJob[_scheduled.Length];
        }

        // The workers are woken a little before the batch is ready (three quarters into copying the revealers
        // for the cells), so that they are running when it comes and do not wait long for it.
        var r = Revealers.Count;
        var count = 0;
        var wakeAt = VisibleCells.Count * 3 / 4;
        foreach (var cell in VisibleCells)
        {
            if (count == wakeAt)
            {
                JobSystem.WakeWorkers();
            }

            if (!cell.IsDestroyed && cell.TryPrepareJob(_positions.AsSpan(0, r), _radii.AsSpan(0, r), _forces.AsSpan(0, r), _fogHeight, edgeSharpness, out _jobs[count]))
            {
                _scheduled[count++] = cell;
            }
        }

        _scheduledCount = count;
        var handle = new FogCellsJob(_jobs).Schedule(count, 1);
        for (var i = 0; i < count; i++)
        {
            _scheduled[i].AttachJob(handle);
        }
    }

    private static void UpdateVisibleCells(FogCell cell)
    {
        if (!VisibleCells.Remove(cell) && !cell.IsDestroyed)
        {
            VisibleCells.Add(cell);
        }
    }

    private static void ResetStatics()
    {
        Revealers.Clear();
        VisibleCells.Clear();
        _subscribed = false;
        _scheduledFrame = -1;
    }

    /// <summary>One frame's completion step: waits for the batch and writes every scheduled cell's colours.</summary>
    internal void FinishScheduled()
    {
        var count = _scheduledCount;
        _scheduledCount = 0;
        for (var i = 0; i < count; i++)
        {
            var cell = _scheduled[i];
            _scheduled[i] = null!;
            try
            {
                cell.FinishJob();
            }
            catch (JobFailedException e)
            {
                // Reported once; the other cells still take their results.
                Log.Exception(e, "Fog cell " + cell.name);
            }
        }

        Array.Clear(_jobs, 0, count);
    }

    private void SampleRevealers()
    {
        var revealers = Revealers;
        if (_positions.Length < revealers.Count)
        {
            var size = Math.Max(16, revealers.Count * 2);
            _positions = new Vector3[size];
            _radii = new float[size];
            _forces = new float[size];
        }

        for (var i = 0; i < revealers.Count; i++)
        {
            var revealer = revealers[i];
            _positions[i] = revealer.Position;
            _radii[i] = revealer.Radius;
            _forces[i] = revealer.RevealForce;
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

    /// <summary>Runs the prepared job of every scheduled cell, one cell per index.</summary>
    private readonly struct FogCellsJob(FogPlaneJob[] jobs) : IJobParallelFor
    {
        public void Execute(int index) => jobs[index].Execute();
    }
}
