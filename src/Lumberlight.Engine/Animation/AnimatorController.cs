namespace Lumberlight.Engine.Animation;

/// <summary>
/// An animation state machine asset, shared by every animator that uses it: parameters, states with their
/// transitions, transitions from any state, and the state an animator starts in.
/// </summary>
public sealed class AnimatorController(string name = "Controller")
{
    private readonly List<AnimatorControllerParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<int, int> _parameterIndex = [];

    public string name { get; set; } = name;

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Tested before the current state's own transitions, from whatever state plays.</summary>
    public List<AnimatorStateTransition> anyStateTransitions { get; } = [];

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Grows when parameters are added, so animators rebuild their value tables.</summary>
    internal int Version { get; private set; }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter(parameterName, type);
        if (!_parameterIndex.TryAdd(p.nameHash, _parameters.Count))
        {
            throw new ArgumentException("The controller " + name + " already has a parameter " + parameterName + ".", nameof(parameterName));
        }

        _parameters.Add(p);
        Version++;
        return p;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        var state = new AnimatorState(stateName, clip);
        _states.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in _states)
        {
            if (s.nameHash == nameHash)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Index of the parameter with this hash, or −1.</summary>
    internal int IndexOf(int nameHash) => _parameterIndex.TryGetValue(nameHash, out var i) ? i : -1;
}
