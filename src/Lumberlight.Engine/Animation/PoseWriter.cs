using System.Numerics;

namespace Lumberlight.Engine.Animation;

/// <summary>
/// What a clip's pose function writes into: offsets of named transforms (the animator's own object or any
/// descendant, found by name; "" is the animator's own object) from their rest pose, captured when first moved.
/// Rotations turn the bone in its own rest frame; moves are in its parent's space; scales multiply.
/// </summary>
public sealed class PoseWriter
{
    private readonly Animator _animator;

    internal PoseWriter(Animator animator) => _animator = animator;

    /// <summary>Playback position in the clip, 0 to 1 (beyond 1 never: looping clips wrap).</summary>
    public float normalizedTime { get; internal set; }

    /// <summary>The clip's length in seconds.</summary>
    public float length { get; internal set; }

    internal float Weight { get; set; } = 1f;

    public void Rotate(string bone, Quaternion offset)
    {
        var b = _animator.Bone(bone);
        if (b is not null)
        {
            b.Rotation *= Weight >= 1f ? offset : Quaternion.Slerp(Quaternion.Identity, offset, Weight);
        }
    }

    /// <summary>Turns by Euler angles in degrees.</summary>
    public void Rotate(string bone, Vector3 eulerDegrees) => Rotate(bone, Rotations.Euler(eulerDegrees));

    public void Move(string bone, Vector3 offset)
    {
        var b = _animator.Bone(bone);
        if (b is not null)
        {
            b.Position += offset * Weight;
        }
    }

    public void Scale(string bone, Vector3 factor)
    {
        var b = _animator.Bone(bone);
        if (b is not null)
        {
            b.Scale *= Vector3.Lerp(Vector3.One, factor, Weight);
        }
    }

    public void Scale(string bone, float factor) => Scale(bone, new Vector3(factor));
}
