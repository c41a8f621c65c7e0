namespace Lumberlight.Engine.Animation;

/// <summary>One test of a transition on the parameter <paramref name="parameter"/>.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
{
    public int parameterHash { get; } = Animator.StringToHash(parameter);
}
