using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>
/// One piece of a merged mesh: <paramref name="mesh"/> moved by the row-vector <paramref name="transform"/>,
/// its vertex colours multiplied by <paramref name="tint"/>.
/// </summary>
public readonly record struct MeshPart(Mesh mesh, Matrix4x4 transform, Color tint)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform)
        : this(mesh, transform, Color.White)
    {
    }

    /// <summary>A part scaled, then rotated, then moved to <paramref name="position"/>.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public static MeshPart At(Mesh mesh, Vector3 position, Color tint) =>
        new(mesh, Matrix4x4.CreateTranslation(position), tint);
}
