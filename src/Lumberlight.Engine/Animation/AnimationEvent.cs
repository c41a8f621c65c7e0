namespace Lumberlight.Engine.Animation;

/// <summary>At <paramref name="time"/> seconds into the clip, the method <paramref name="functionName"/> is called on the components of the animator's object.</summary>
public readonly record struct AnimationEvent(float time, string functionName);
