/*
 * Keeps this animator's own values for the parameters of its shared controller. Setters and
 * getters go through Index, which binds to the controller first and turns an unknown name or a
 * wrong type into −1: a setter then does nothing and a getter returns false or 0. During Tick,
 * transitions are tested with Holds, and the one that is taken has its triggers cleared by
 * ConsumeTriggers.
 */
namespace Lumberlight.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Entry i of all four arrays belongs to parameter i of the controller. The type says which
    /// array holds its value; bools and triggers share _bools.
    /// </summary>
    private AnimatorControllerParameterType[] _types = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];

    public bool HasParameter(int nameHash)
    {
        Bind();
        return controller is not null && controller.IndexOf(nameHash) >= 0;
    }

    /// <summary>
    /// Does not set a trigger, although both live in _bools, since Index rejects the other type.
    /// </summary>
    public void SetBool(int nameHash, bool value)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int nameHash)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Sets the trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(int nameHash)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = true;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int nameHash)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(int nameHash)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    public void SetFloat(int nameHash, float value)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int nameHash)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInteger(int nameHash, int value)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public int GetInteger(int nameHash)
    {
        var i = Index(nameHash, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    /// <summary>Index of a parameter of this type, or −1 (no controller, no such parameter, or another type).</summary>
    private int Index(int nameHash, AnimatorControllerParameterType type)
    {
        // Must come first: after AddParameter the controller can return an index that the old,
        // shorter arrays do not have.
        Bind();
        var i = controller?.IndexOf(nameHash) ?? -1;
        return i >= 0 && _types[i] == type ? i : -1;
    }

    /// <summary>
    /// With keepValues the controller is the same and has only gained parameters at its end, so old
    /// indexes stay valid: growing from 2 to 3 parameters fills only index 2. For another
    /// controller every entry gets its default. Defaults are read only here, so changing one later
    /// does not reach values already bound.
    /// </summary>
    private void BindParameters(bool keepValues)
    {
        var list = controller?.parameters;
        var count = list?.Count ?? 0;
        var old = keepValues ? _types.Length : 0;
        Array.Resize(ref _types, count);
        Array.Resize(ref _floats, count);
        Array.Resize(ref _ints, count);
        Array.Resize(ref _bools, count);
        for (var i = Math.Min(old, count); i < count; i++)
        {
            var p = list![i];
            _types[i] = p.type;
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            // A trigger starts unset, whatever its defaultBool says.
            _bools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
        }
    }

    /// <summary>
    /// Needs a bound controller; a condition on an unknown parameter fails, which blocks its
    /// transition.
    /// </summary>
    private bool Holds(AnimatorCondition condition)
    {
        var i = controller!.IndexOf(condition.parameterHash);
        if (i < 0)
        {
            return false;
        }

        // A mode that does not fit the type gives false, such as Equals on a float. Greater and
        // Less compare an int with the unrounded threshold (3 > 2.5 holds), while Equals and
        // NotEqual cut its fraction off, so 2.7 tests for 2.
        return (_types[i], condition.mode) switch
        {
            (AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger, AnimatorConditionMode.If) => _bools[i],
            (AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot) => !_bools[i],
            (AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater) => _floats[i] > condition.threshold,
            (AnimatorControllerParameterType.Float, AnimatorConditionMode.Less) => _floats[i] < condition.threshold,
            (AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater) => _ints[i] > condition.threshold,
            (AnimatorControllerParameterType.Int, AnimatorConditionMode.Less) => _ints[i] < condition.threshold,
            (AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals) => _ints[i] == (int)condition.threshold,
            (AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual) => _ints[i] != (int)condition.threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Tick calls this only for the transition taken, so triggers tested by others stay set.
    /// Without it, the same trigger could fire again in the next frame.
    /// </summary>
    private void ConsumeTriggers(AnimatorStateTransition transition)
    {
        foreach (var condition in transition.conditions)
        {
            var i = controller!.IndexOf(condition.parameterHash);
            if (i >= 0 && _types[i] == AnimatorControllerParameterType.Trigger)
            {
                _bools[i] = false;
            }
        }
    }
}
