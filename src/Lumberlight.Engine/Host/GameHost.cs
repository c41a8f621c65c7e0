using Lumberlight.Engine.Analytics;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Engine;

/// <summary>
/// Owns the scene, the clock, the frame loop and the engine's services (time, input, randomness, physics,
/// audio, preferences, analytics, tweens), so a new host is a fresh engine. The desktop shell drives it with
/// real time; tests step it frame by frame with <see cref="RunFrame"/> on a virtual clock. Creating a host
/// makes it current and resets the game's run-long static state.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<EngineSystem> _systems = [];
    private EngineSystem[] _frameSystems = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = [];
    private readonly MainThreadContext _context = new();
    private readonly SynchronizationContext? _replacedContext;
    private bool _disposed;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        Current?.Dispose();
        Clock = new GameClock();
        Random = new RandomSource(Options.Seed);
        EffectsRandom = new RandomSource(RandomSource.EffectSeed(Options.Seed));
        Input = new InputState();
        Timers = new TimerQueue(Clock);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;

        // Without a data folder (tests) preferences stay in memory and analytics go to a scratch folder,
        // so no test touches the player's own files.
        var dir = Options.DataDirectory;
        PreferenceStore = new PreferenceStore(dir is null ? null : Path.Combine(dir, DataPaths.PreferencesFileName));
        Analytics = new AnalyticsRecorder(dir ?? ScratchDirectory, () => Clock.UnscaledTimeAsDouble);
        Current = this;
        MainThread = Thread.CurrentThread;
        Audio = GetSystem<AudioWorld>();
        StaticState.ResetAll();
        Scene = new Scene(this);
        _replacedContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    /// <summary>Raised once when the host quits, after the scene is torn down (see <see cref="Application.Quitting"/>).</summary>
    public event Action? Quitting;

    /// <summary>
    /// Registers how a library clears its run-long static state (settings, caches, static events).
    /// Every new host calls these, so tests start clean; game code never calls them itself.
    /// </summary>
    public static void RegisterStaticReset(Action reset) => StaticState.Register(reset);

    /// <summary>
    /// The host that is running now; the engine's facades (Time, Input, GameRandom, AudioSystem, Preferences,
    /// AnalyticsClient, Application) read it.
    /// </summary>
    public static GameHost? Current { get; private set; }

    public GameHostOptions Options { get; }

    public Scene Scene { get; }

    public GameClock Clock { get; }

    public RandomSource Random { get; }

    /// <summary>The random source of what is only seen or heard, seeded from the same seed (see <see cref="EffectRandom"/>).</summary>
    public RandomSource EffectsRandom { get; }

    public InputState Input { get; }

    /// <summary>The host's sound; its bank and backend come from <see cref="GameHostOptions"/>.</summary>
    public AudioWorld Audio { get; }

    /// <summary>The preferences, read from the data folder's file (in memory only without a data folder).</summary>
    public PreferenceStore PreferenceStore { get; }

    public AnalyticsRecorder Analytics { get; }

    public Thread MainThread { get; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Game code asked to quit (Application.Quit); the shell ends its loop.</summary>
    public bool QuitRequested { get; set; }

    public bool IsQuitting { get; private set; }

    public bool HasQuit { get; private set; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    internal TimerQueue Timers { get; }

    internal SynchronizationContext Context => _context;

    /// <summary>The system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = new T { Host = this };
        _systemsByType.Add(typeof(T), system);
        var index = _systems.Count;
        while (index > 0 && _systems[index - 1].Order > system.Order)
        {
            index--;
        }

        _systems.Insert(index, system);

        // The frame walks a copy, so a system first used inside a callback joins from the next pass on.
        _frameSystems = [.. _systems];
        system.Initialize();
        return system;
    }

    public T? FindSystem<T>()
        where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// One frame: starts, physics steps, input, Update, coroutines and continuations, LateUpdate,
    /// visibility, <paramref name="draw"/> (windowed only), then deferred destructions.
    /// </summary>
    public void RunFrame(float deltaTime, Action? draw = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HasQuit)
        {
            return;
        }

        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            deltaTime = 0f;
        }

        Current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        try
        {
            Clock.BeginFrame(deltaTime);
            Scene.RunStarts();
            RunFixedSteps();

            foreach (var s in _frameSystems)
            {
                s.ProcessInput();
            }

            Scene.RunUpdates();
            Scene.Coroutines.Run();
            Timers.CompleteDue();
            _context.Drain();
            foreach (var s in _frameSystems)
            {
                s.AfterUpdate();
            }

            Scene.RunLateUpdates();
            foreach (var s in _frameSystems)
            {
                s.BeforeRender();
            }

            draw?.Invoke();
            Scene.RunDestructions();
            foreach (var s in _frameSystems)
            {
                s.EndOfFrame();
            }

            Input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void RunFrames(int frames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame(deltaTime);
        }
    }

    /// <summary>Runs frames of <paramref name="deltaTime"/> until <paramref name="seconds"/> of host time have passed.</summary>
    public void RunSeconds(float seconds, float deltaTime = 1f / 60f)
    {
        var frames = (int)Math.Ceiling((seconds / deltaTime) - 1e-4);
        RunFrames(frames, deltaTime);
    }

    private void RunFixedSteps()
    {
        var step = Clock.fixedDeltaTime;
        var steps = 0;
        while (Clock.Accumulator >= step - 1e-7)
        {
            if (steps == Options.MaxFixedStepsPerFrame)
            {
                Clock.Accumulator = 0;
                break;
            }

            Clock.Accumulator -= step;
            Clock.AdvanceFixed();
            Clock.InFixedStep = true;
            try
            {
                foreach (var s in _frameSystems)
                {
                    s.BeforeFixedUpdate();
                }

                Scene.RunFixedUpdates();
                foreach (var s in _frameSystems)
                {
                    s.FixedStep(step);
                }
            }
            finally
            {
                Clock.InFixedStep = false;
            }

            steps++;
        }
    }

    /// <summary>
    /// Quits the application once: every enabled component's OnApplicationQuit, then the scene is torn down,
    /// the quit event is raised and the preferences are flushed. Later calls do nothing.
    /// </summary>
    public void Quit()
    {
        if (HasQuit || IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        try
        {
            Scene.Shutdown();
            RaiseQuitting();
            _context.Drain();
            foreach (var s in _frameSystems)
            {
                s.Shutdown();
            }

            // What the teardown wrote (OnDestroy, quit handlers) reaches the disk too.
            PreferenceStore.Save();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            HasQuit = true;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Quit();
        Timers.CancelAll();
        _disposed = true;
        if (Current == this)
        {
            Current = null;
        }

        if (SynchronizationContext.Current == _context)
        {
            SynchronizationContext.SetSynchronizationContext(_replacedContext);
        }
    }

    /// <summary>Where analytics go for a host without a data folder.</summary>
    internal static string ScratchDirectory => Path.Combine(Path.GetTempPath(), "lumberlight-scratch-" + Environment.ProcessId);

    private void RaiseQuitting()
    {
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Application quit handler");
        }
    }
}
