namespace Lumberlight.Engine.Animation;

/// <summary>A state of a controller: the clip it plays and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.clip = clip;
    }

    public string name { get; }

    public int nameHash { get; }

    /// <summary>The pose over time; null holds the rest pose.</summary>
    public AnimationClip? clip { get; set; }

    /// <summary>Playback speed of this state, multiplied by the animator's.</summary>
    public float speed { get; set; } = 1f;

    public List<AnimatorStateTransition> transitions { get; } = [];

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitions.Add(t);
        return t;
    }
}
