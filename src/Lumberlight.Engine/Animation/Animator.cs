namespace Lumberlight.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Once per frame, after Update, the current state's time
/// advances by scaled time × <see cref="speed"/>, the clip's events that were passed are called, the first
/// transition whose conditions hold is taken (any-state transitions first; triggers it tested are reset), and the
/// pose is written. Parameters the controller lacks are ignored.
/// </summary>
public sealed partial class Animator : Component
{
    public AnimatorController? controller;
    public float speed = 1f;

    private AnimatorController? _boundController;
    private int _boundVersion = -1;
    private AnimatorState? _state;
    private float _time;
    private bool _justEntered;
    private AnimatorState? _fadeFrom;
    private float _fadeFromTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    private PoseWriter? _pose;

    /// <summary>A stable number for a parameter or state name (the same name gives the same number in every run).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = 2166136261u;
            foreach (var ch in name)
            {
                hash = (hash ^ ch) * 16777619u;
            }

            return (int)hash;
        }
    }

    /// <summary>Whether a crossfade is running.</summary>
    public bool IsInTransition(int layerIndex = 0) => _fadeFrom is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        Bind();
        if (_state is null)
        {
            return default;
        }

        var clip = _state.clip;
        return new AnimatorStateInfo(_state.nameHash, _state.name, NormalizedTime(_state, _time), clip?.length ?? 0f, clip?.isLooping ?? false, _state.speed * speed);
    }

    /// <summary>Switches to the named state at once, at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateNameHash, float normalizedTime = 0f) => Play(stateNameHash, normalizedTime, null);

    /// <summary>One evaluation: time, events, transitions, pose.</summary>
    internal void Tick(float deltaTime)
    {
        Bind();
        if (_state is null)
        {
            return;
        }

        var dt = MathF.Max(0f, deltaTime * speed);
        var state = _state;
        var from = _time;
        _time += dt * state.speed;
        FireEvents(state.clip, from, _time, _justEntered);
        _justEntered = false;
        if (_state != state || IsDestroyed)
        {
            // An event switched the state or removed the animator.
            return;
        }

        if (_fadeFrom is not null)
        {
            _fadeFromTime += dt * _fadeFrom.speed;
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration)
            {
                _fadeFrom = null;
            }
        }

        var transition = FindTransition();
        if (transition is not null)
        {
            ConsumeTriggers(transition);
            Enter(transition.destinationState, 0f, transition.duration);
        }

        WritePose();
    }

    protected override void Awake() => Bind();

    protected override void OnEnable() => gameObject.Scene?.Host.GetSystem<AnimatorSystem>().Register(this);

    protected override void OnDisable() => gameObject.Scene?.Host.FindSystem<AnimatorSystem>()?.Unregister(this);

    private void Play(int hash, float normalizedTime, string? nameForLog)
    {
        Bind();
        var state = controller?.FindState(hash);
        if (state is null)
        {
            Log.Warning("Animator on " + name + ": no state " + (nameForLog ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }

        Enter(state, normalizedTime * (state.clip?.length ?? 0f), 0f);
    }

    /// <summary>Builds the parameter tables for the controller (again, when it was changed or grew).</summary>
    private void Bind()
    {
        if (ReferenceEquals(controller, _boundController) && (controller is null || controller.Version == _boundVersion))
        {
            return;
        }

        var sameController = ReferenceEquals(controller, _boundController);
        _boundController = controller;
        _boundVersion = controller?.Version ?? -1;
        BindParameters(keepValues: sameController);
        if (!sameController || _state is null)
        {
            _state = null;
            _fadeFrom = null;
            if (controller?.defaultState is { } start)
            {
                Enter(start, 0f, 0f);
            }
        }
    }

    private void Enter(AnimatorState state, float time, float fade)
    {
        if (fade > 0f && _state is not null)
        {
            _fadeFrom = _state;
            _fadeFromTime = _time;
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        else
        {
            _fadeFrom = null;
        }

        _state = state;
        _time = time;
        _justEntered = true;
    }

    private AnimatorStateTransition? FindTransition()
    {
        var c = controller!;
        foreach (var t in c.anyStateTransitions)
        {
            if ((t.canTransitionToSelf || t.destinationState != _state) && CanTake(t))
            {
                return t;
            }
        }

        foreach (var t in _state!.transitions)
        {
            if (CanTake(t))
            {
                return t;
            }
        }

        return null;
    }

    private bool CanTake(AnimatorStateTransition t)
    {
        if (t.hasExitTime && NormalizedTime(_state!, _time) < t.exitTime)
        {
            return false;
        }

        if (!t.hasExitTime && t.conditions.Count == 0)
        {
            // Would fire every frame.
            return false;
        }

        foreach (var condition in t.conditions)
        {
            if (!Holds(condition))
            {
                return false;
            }
        }

        return true;
    }

    private static float NormalizedTime(AnimatorState state, float time)
    {
        var length = state.clip?.length ?? 0f;
        return length > 0f ? time / length : 1f;
    }
}
