/*
 * Hands out a snapshot of the playing state, whose name is tested by its hash.
 */
namespace Lumberlight.Engine.Animation;

/// <summary>What an animator plays now.</summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, string name, float normalizedTime, float length, bool loop, float speed)
{
    public bool IsName(string stateName) => Animator.StringToHash(stateName) == shortNameHash;
}
