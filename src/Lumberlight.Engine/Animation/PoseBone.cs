/*
 * Keeps one transform's rest pose, read once at construction, and the offsets that clips add to it
 * within a frame. The cycle is Reset, then writes through PoseWriter, then Apply. Because Apply
 * starts from the rest pose and not from the current transform, offsets do not pile up from frame
 * to frame.
 */
using System.Numerics;

namespace Lumberlight.Engine.Animation;

/// <summary>A transform an animator moves: its rest pose and this frame's accumulated offsets.</summary>
internal sealed class PoseBone(Transform target)
{
    public Transform Target { get; } = target;

    public Vector3 RestPosition { get; } = target.localPosition;

    public Quaternion RestRotation { get; } = target.localRotation;

    public Vector3 RestScale { get; } = target.localScale;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public void Reset()
    {
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
        Scale = Vector3.One;
    }

    /// <summary>Writes rest ⊕ offsets into the transform, touching it only where something changed.</summary>
    public void Apply()
    {
        if (Target.IsDestroyed)
        {
            return;
        }

        var p = RestPosition + Position;
        // The offset on the right turns in the rest frame; normalizing removes length drift from
        // multiplied rotations.
        var r = Quaternion.Normalize(RestRotation * Rotation);
        var s = RestScale * Scale;
        if (Target.localPosition != p)
        {
            Target.localPosition = p;
        }

        if (Target.localRotation != r)
        {
            Target.localRotation = r;
        }

        if (Target.localScale != s)
        {
            Target.localScale = s;
        }
    }
}
