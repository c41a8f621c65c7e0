namespace Lumberlight.Engine.Animation;

/// <summary>
/// A way out of a state: taken when every condition holds and, with <see cref="hasExitTime"/>, once the state's
/// normalized time has reached <see cref="exitTime"/>. A transition with exit time and no conditions leaves the
/// state when its clip has played that far.
/// </summary>
public sealed class AnimatorStateTransition(AnimatorState destinationState)
{
    public AnimatorState destinationState { get; } = destinationState ?? throw new ArgumentNullException(nameof(destinationState));

    public List<AnimatorCondition> conditions { get; } = [];

    public bool hasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = one full play of its clip).</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Crossfade length in seconds; 0 switches at once.</summary>
    public float duration { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state that is already playing.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    /// <summary>Leaves at <paramref name="normalizedExitTime"/> of the source state.</summary>
    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }
}
