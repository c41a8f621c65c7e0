using System.Numerics;
using Lumberlight.Engine;

namespace Game.Scripts;

/// <summary>The shape of a tree's crown as its mesh draws it, so the camera can tell when the leaves hide the player.</summary>
public sealed class TreeCrown : Component
{
    /// <summary>The crown's pieces in the tree's own space, before the tree's scale.</summary>
    public CrownShape[] parts = [];

    /// <summary>Whether a line from <paramref name="from"/> to any of <paramref name="ends"/> (world space) passes through the crown.</summary>
    public bool Crosses(Vector3 from, ReadOnlySpan<Vector3> ends, float margin)
    {
        var toLocal = transform.worldToLocalMatrix;
        var scale = MathF.Abs(transform.lossyScale.X);
        var localMargin = scale > 1e-4f ? margin / scale : margin;
        var a = Vector3.Transform(from, toLocal);
        foreach (var end in ends)
        {
            var b = Vector3.Transform(end, toLocal);
            foreach (var part in parts)
            {
                if (part.Crosses(a, b, localMargin))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
