using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>
/// Procedural meshes for low-poly content.
/// Winding rule: every triangle (a, b, c) is counter-clockwise as seen from outside, looking at its front in the
/// engine's left-handed world; its outward normal is Cross(c − a, b − a). A renderer that maps the world into a
/// right-handed space by negating z (and maps the camera the same way) sees the same picture, so the triangles stay
/// counter-clockwise on screen and the usual counter-clockwise front faces with back-face culling apply unchanged.
/// Box and sphere are centred on the origin; cylinder and cone stand on the origin and grow along +y; the plane
/// lies in x-z at y = 0 facing +y.
/// </summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var d = new MeshData();
        var c = color ?? Color.White;
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var center = n * h;
            var du = u * h;
            var dv = v * h;
            var a = d.Vertex(center - du - dv, n, c);
            var b = d.Vertex(center + du - dv, n, c);
            var e = d.Vertex(center + du + dv, n, c);
            var f = d.Vertex(center - du + dv, n, c);
            d.Quad(a, b, e, f);
        }

        return d.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f, Color? color = null) => Box(new Vector3(size), color);

    /// <summary>An upright cylinder from y = 0 to <paramref name="height"/>, smooth sides, flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null, bool capped = true) =>
        Tube(radius, radius, height, segments, color, capped, "Cylinder");

    /// <summary>A cone with its base on y = 0 and its tip at <paramref name="height"/>, one flat face per segment.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null, bool capped = true)
    {
        segments = Math.Max(3, segments);
        var d = new MeshData();
        var c = color ?? Color.White;
        var apex = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var p0 = RingPoint(radius, i, segments, 0f);
            var p1 = RingPoint(radius, i + 1, segments, 0f);
            var n = Vector3.Cross(apex - p0, p1 - p0);
            if (Vector3.Dot(n, p0 + p1) < 0f)
            {
                n = -n;
            }

            d.Triangle(d.Vertex(p0, n, c), d.Vertex(p1, n, c), d.Vertex(apex, n, c));
        }

        if (capped)
        {
            Cap(d, radius, 0f, -Vector3.UnitY, segments, c);
        }

        return d.ToMesh("Cone");
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 8, Color? color = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var d = new MeshData();
        var c = color ?? Color.White;
        var top = d.Vertex(new Vector3(0f, radius, 0f), Vector3.UnitY, c);
        var firstRing = d.Vertices.Count;
        for (var r = 1; r < rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var y = MathF.Cos(phi) * radius;
            var ringRadius = MathF.Sin(phi) * radius;
            for (var s = 0; s < segments; s++)
            {
                var p = RingPoint(ringRadius, s, segments, y);
                d.Vertex(p, p, c);
            }
        }

        var bottom = d.Vertex(new Vector3(0f, -radius, 0f), -Vector3.UnitY, c);
        int At(int ring, int s) => firstRing + ((ring - 1) * segments) + (s % segments);
        for (var s = 0; s < segments; s++)
        {
            d.Triangle(top, At(1, s), At(1, s + 1));
            d.Triangle(bottom, At(rings - 1, s), At(rings - 1, s + 1));
            for (var r = 1; r < rings - 1; r++)
            {
                d.Quad(At(r, s), At(r, s + 1), At(r + 1, s + 1), At(r + 1, s));
            }
        }

        return d.ToMesh("Sphere");
    }

    /// <summary>
    /// A flat grid in x-z at y = 0 facing +y, centred on the origin, with <paramref name="subdivisions"/> quads
    /// along each side: (subdivisions + 1)² vertices, row by row along +z, each row along +x.
    /// </summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1, Color? color = null)
    {
        subdivisions = Math.Max(1, subdivisions);
        var d = new MeshData();
        var c = color ?? Color.White;
        var n = subdivisions + 1;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var p = new Vector3(((x / (float)subdivisions) - 0.5f) * width, 0f, ((z / (float)subdivisions) - 0.5f) * depth);
                d.Vertex(p, Vector3.UnitY, c);
            }
        }

        for (var z = 0; z < subdivisions; z++)
        {
            for (var x = 0; x < subdivisions; x++)
            {
                var i = (z * n) + x;
                d.Quad(i, i + 1, i + n + 1, i + n);
            }
        }

        return d.ToMesh("Plane");
    }

    /// <summary>
    /// One mesh from several parts (each moved by its matrix and tinted), for objects built from primitives:
    /// one draw call instead of one per part. Mirroring matrices keep the winding rule.
    /// </summary>
    public static Mesh Merge(ReadOnlySpan<MeshPart> parts, string name = "Merged")
    {
        var d = new MeshData();
        foreach (var part in parts)
        {
            var m = part.transform;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirrored = m.GetDeterminant() < 0f;
            var src = part.mesh;
            var offset = d.Vertices.Count;
            for (var i = 0; i < src.vertexCount; i++)
            {
                var n = Vector3.TransformNormal(src.normals[i], normalMatrix);
                d.Vertices.Add(Vector3.Transform(src.vertices[i], m));
                d.Normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : n);
                d.Colors.Add(src.colors[i] * part.tint);
            }

            var t = src.triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                d.Triangles.Add(offset + t[i]);
                d.Triangles.Add(offset + (mirrored ? t[i + 2] : t[i + 1]));
                d.Triangles.Add(offset + (mirrored ? t[i + 1] : t[i + 2]));
            }
        }

        return d.ToMesh(name);
    }

    private static Mesh Tube(float bottomRadius, float topRadius, float height, int segments, Color? color, bool capped, string name)
    {
        segments = Math.Max(3, segments);
        var d = new MeshData();
        var c = color ?? Color.White;
        var slope = (bottomRadius - topRadius) / height;
        for (var i = 0; i <= segments; i++)
        {
            var b = RingPoint(bottomRadius, i, segments, 0f);
            var t = RingPoint(topRadius, i, segments, height);
            var dir = RingPoint(1f, i, segments, 0f);
            var n = new Vector3(dir.X, slope, dir.Z);
            d.Vertex(b, n, c);
            d.Vertex(t, n, c);
        }

        for (var i = 0; i < segments; i++)
        {
            var b0 = i * 2;
            d.Quad(b0, b0 + 2, b0 + 3, b0 + 1);
        }

        if (capped)
        {
            Cap(d, bottomRadius, 0f, -Vector3.UnitY, segments, c);
            Cap(d, topRadius, height, Vector3.UnitY, segments, c);
        }

        return d.ToMesh(name);
    }

    private static void Cap(MeshData d, float radius, float y, Vector3 normal, int segments, Color c)
    {
        var center = d.Vertex(new Vector3(0f, y, 0f), normal, c);
        var first = d.Vertices.Count;
        for (var i = 0; i < segments; i++)
        {
            d.Vertex(RingPoint(radius, i, segments, y), normal, c);
        }

        for (var i = 0; i < segments; i++)
        {
            d.Triangle(center, first + i, first + ((i + 1) % segments));
        }
    }

    private static Vector3 RingPoint(float radius, int i, int segments, float y)
    {
        var angle = MathF.Tau * (i % segments) / segments;
        return new Vector3(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius);
    }
}
