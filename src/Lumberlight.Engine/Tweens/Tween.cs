namespace Lumberlight.Engine.Tweens;

/// <summary>
/// A running change of a value over time. Tweens start playing when made (see the factory methods) and are
/// advanced once per frame, after Update and coroutines, by the scaled delta time, so they stand still while
/// the time scale is 0 (unless <c>SetUpdate(true)</c>). A tween made during a frame starts counting from that
/// frame's time. Start values are read when the tween first runs (inside a sequence: when the sequence reaches
/// it) and kept for every loop. A tween whose target object is destroyed is killed silently.
/// </summary>
public abstract partial class Tween
{
    /// <summary>The ease of every tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private Action? _onComplete;
    private double _position;
    private int _nestedLoop;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Length = float.IsFinite(duration) && duration > 0f ? duration : 0.0;
        CreatedFrame = GameHost.Current?.Clock.frameCount ?? 0;
    }

    /// <summary>What the tween changes (a transform, a canvas group, a graphic), or null.</summary>
    public object? Target { get; protected set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)Length;

    /// <summary>How many times it plays; -1 without end.</summary>
    public int Loops { get; internal set; } = 1;

    public Ease Ease { get; internal set; } = DefaultEase;

    /// <summary>Advanced by unscaled time (runs while the time scale is 0).</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Neither killed nor complete.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsComplete { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => (float)_position;

    internal double Length { get; set; }

    internal int CreatedFrame { get; }

    internal bool IsPaused { get; set; }

    internal bool HasStarted { get; private set; }

    internal Sequence? Parent { get; set; }

    /// <summary>The length inside a sequence: every loop (a loop without end counts once there).</summary>
    internal double TotalLength => Loops > 1 ? Length * Loops : Length;

    /// <summary>
    /// Stops the tween (see <see cref="TweenExtensions.Kill"/>); a tween inside a sequence stops the whole
    /// sequence. True when it was still active.
    /// </summary>
    internal bool Stop(bool complete)
    {
        if (Parent is not null)
        {
            return Root.Stop(complete);
        }

        if (!IsActive)
        {
            return false;
        }

        if (!complete)
        {
            IsActive = false;
            return true;
        }

        GotoLocal(Length);
        Finish();
        return true;
    }

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    internal void SetOnComplete(Action? action) => _onComplete = action;

    /// <summary>Moves a top-level tween on by <paramref name="delta"/> seconds, through loops, carrying any overshoot.</summary>
    internal void Advance(double delta)
    {
        _position += delta;
        if (Length <= 0.0)
        {
            GotoLocal(0.0);
            if (IsActive)
            {
                Finish();
            }

            return;
        }

        while (_position >= Length)
        {
            GotoLocal(Length);
            if (!IsActive)
            {
                return;
            }

            CompletedLoops++;
            if (Loops >= 0 && CompletedLoops >= Math.Max(Loops, 1))
            {
                _position = Length;
                Finish();
                return;
            }

            _position -= Length;
            Rewind();
        }

        GotoLocal(_position);
    }

    /// <summary>Inside a sequence: shows the state <paramref name="local"/> seconds in (below <see cref="TotalLength"/>).</summary>
    internal void NestedGoto(double local)
    {
        var loop = Length > 0.0 ? (int)Math.Floor(local / Length) : 0;
        while (_nestedLoop < loop)
        {
            GotoLocal(Length);
            Rewind();
            _nestedLoop++;
        }

        GotoLocal(Math.Max(0.0, local - (loop * Length)));
    }

    /// <summary>Inside a sequence: plays to the end of the last loop and calls OnComplete.</summary>
    internal void NestedFinish()
    {
        while (_nestedLoop < Math.Max(Loops, 1) - 1)
        {
            GotoLocal(Length);
            Rewind();
            _nestedLoop++;
        }

        GotoLocal(Length);
        CompletedLoops = Math.Max(Loops, 1);
        InvokeComplete();
    }

    /// <summary>Inside a sequence: back to the start values for the sequence's next loop.</summary>
    internal void NestedReset()
    {
        if (HasStarted)
        {
            Rewind();
        }

        _nestedLoop = 0;
        CompletedLoops = 0;
    }

    /// <summary>Shows the state <paramref name="position"/> seconds into one loop (0..Length).</summary>
    internal virtual void GotoLocal(double position)
    {
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
        }

        var t = Length > 0.0 ? (float)Math.Clamp(position / Length, 0.0, 1.0) : 1f;
        Apply(Easing.Evaluate(Ease, t));
    }

    /// <summary>Back to the start values (a loop restarts).</summary>
    internal virtual void Rewind()
    {
        if (HasStarted)
        {
            Apply(0f);
        }
    }

    internal virtual bool HasDestroyedTarget() => IsGone(Target);

    /// <summary>Whether this tween changes <paramref name="target"/> (or a component of that game object).</summary>
    internal virtual bool Targets(object target) =>
        Target is not null && (ReferenceEquals(Target, target) || (Target is Component c && !c.IsDestroyed && ReferenceEquals(c.gameObject, target)));

    internal void MarkStarted() => HasStarted = true;

    /// <summary>Reads the start values.</summary>
    protected virtual void Startup()
    {
    }

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 is the start value, 1 the end value).</summary>
    protected virtual void Apply(float t)
    {
    }

    protected static float Lerp(float from, float to, float t) => t <= 0f ? from : t >= 1f ? to : from + ((to - from) * t);

    private static bool IsGone(object? target) => target is EngineObject e && e.IsDestroyed;

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        InvokeComplete();
    }

    private void InvokeComplete()
    {
        var action = _onComplete;
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween OnComplete");
        }
    }
}
