namespace Lumberlight.Engine;

/// <summary>The host's clock: scaled and unscaled time, the fixed step and the frame count.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the host started (double inside, so long runs keep their precision).</summary>
    internal double TimeAsDouble { get; private set; }

    internal double UnscaledTimeAsDouble { get; private set; }

    internal double FixedTimeAsDouble { get; private set; }

    internal bool InFixedStep { get; set; }

    internal double Accumulator { get; set; }

    public float deltaTime => InFixedStep ? _fixedDeltaTime : ScaledDeltaTime;

    internal float ScaledDeltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public float time => InFixedStep ? (float)FixedTimeAsDouble : (float)TimeAsDouble;

    public float unscaledTime => (float)UnscaledTimeAsDouble;

    public float fixedTime => (float)FixedTimeAsDouble;

    public int frameCount { get; private set; }

    public int targetFrameRate { get; set; } = -1;

    /// <summary>0 freezes every scaled process: physics, scaled waits, tweens, delayed destruction.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0.");
    }

    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is positive.");
    }

    internal void BeginFrame(float unscaledDelta)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        ScaledDeltaTime = unscaledDelta * _timeScale;
        UnscaledTimeAsDouble += unscaledDelta;
        TimeAsDouble += ScaledDeltaTime;
        Accumulator += ScaledDeltaTime;
    }

    internal void AdvanceFixed() => FixedTimeAsDouble += _fixedDeltaTime;
}
