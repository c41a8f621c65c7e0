namespace Game.Scripts.States;

/// <summary>
/// A small finite-state machine: one state object per state type, the old state's exit before the new
/// state's entry on every switch, and the owner's every-frame tick passed on to the current state.
/// </summary>
public sealed class StateMachine
{
    private readonly Dictionary<Type, IState> _states = [];
    private IState? _currentState;

    /// <summary>The current state; none until the first <see cref="SetState{T}"/>.</summary>
    public IState? CurrentState => _currentState;

    /// <summary>Registers <paramref name="state"/> under <typeparamref name="T"/>; a second state for one type throws.</summary>
    public void AddState<T>(T state)
        where T : IState
    {
        ArgumentNullException.ThrowIfNull(state);
        _states.Add(typeof(T), state);
    }

    /// <summary>
    /// Exits the current state and enters the one registered under <typeparamref name="T"/>, even when that is
    /// the current one. A type never registered throws after the exit, leaving the exited state current.
    /// </summary>
    public void SetState<T>()
        where T : IState
    {
        _currentState?.Exit();
        if (!_states.TryGetValue(typeof(T), out var next))
        {
            throw new KeyNotFoundException($"No state registered for {typeof(T).Name}.");
        }

        _currentState = next;
        next.Enter();
    }

    /// <summary>Ticks the current state; does nothing before the first state is set.</summary>
    public void Update() => _currentState?.Update();
}
