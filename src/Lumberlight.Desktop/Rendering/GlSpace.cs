using System.Numerics;
using Raylib_cs;
using Lumberlight.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (+z forward); OpenGL's is right-handed. Mirroring z maps one onto the
/// other: the world and the camera are both mirrored, so the picture is the same (+x stays on the right) and
/// triangles that are counter-clockwise from outside stay counter-clockwise on screen.
/// </summary>
internal static class GlSpace
{
    /// <summary>The mirror, as a row-vector matrix.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>raylib's model matrix for an object with the row-vector world matrix <paramref name="localToWorld"/>.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>The raylib camera that sees what <paramref name="camera"/> sees.</summary>
    public static Raylib_cs.Camera3D Camera(Camera camera)
    {
        var t = camera.transform;
        var position = t.position;
        return new Raylib_cs.Camera3D(
            Point(position),
            Point(position + t.forward),
            Point(t.up),
            Math.Clamp(camera.fieldOfView, 0.01f, 179f),
            Raylib_cs.CameraProjection.Perspective);
    }

    public static RlColor Color(Engine.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>Whether two colours are the same (raylib's colour compares only as an object, which boxes).</summary>
    public static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>The model-view-projection matrix rlgl draws with now (inside 3D mode), for a draw of our own.</summary>
    public static Matrix4x4 CurrentMvp() =>
        Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());

    public static byte Byte(float v) => (byte)((v <= 0f ? 0f : v >= 1f ? 1f : v) * 255f + 0.5f);
}
