using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>Six inward-facing planes (a, b, c, d: a·x + b·y + c·z + d ≥ 0 inside) of a view-projection.</summary>
public struct Frustum
{
    private Vector4 _left;
    private Vector4 _right;
    private Vector4 _bottom;
    private Vector4 _top;
    private Vector4 _near;
    private Vector4 _far;

    /// <summary>From a row-vector view × projection with clip depth 0..w.</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = c4 + c1,
            _right = c4 - c1,
            _bottom = c4 + c2,
            _top = c4 - c2,
            _near = c3,
            _far = c4 - c3,
        };
    }

    /// <summary>False only when the box lies wholly outside one plane (a conservative test).</summary>
    public readonly bool Intersects(Bounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    private static bool Inside(Vector4 p, Bounds box)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var distance = Vector3.Dot(n, box.center) + p.W;
        var radius = Vector3.Dot(Vector3.Abs(n), box.extents);
        return distance + radius >= 0f;
    }
}
