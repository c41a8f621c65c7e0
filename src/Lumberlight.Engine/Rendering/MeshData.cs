/*
 * Gathers one shape's vertices, joins them into triangles by the indices Vertex returned, and
 * copies the result into a new Mesh; MeshBuilder.Merge fills the lists directly and handles
 * winding itself.
 */
using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>Growing vertex and triangle lists behind the builders; triangles are wound from their normals.</summary>
internal sealed class MeshData
{
    /// <summary>
    /// Vertices, Normals and Colors run in parallel: unequal lengths make SetGeometry throw.
    /// </summary>
    public readonly List<Vector3> Vertices = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Color> Colors = [];
    public readonly List<int> Triangles = [];

    public int Vertex(Vector3 position, Vector3 normal, Color color)
    {
        Vertices.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        Colors.Add(color);
        return Vertices.Count - 1;
    }

    /// <summary>Adds a triangle wound counter-clockwise as seen from the side its vertex normals face; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = Vertices[a];
        var facing = Vector3.Cross(Vertices[c] - pa, Vertices[b] - pa);
        // The cross product's length is twice the area, so areas below about 5e-8 are dropped.
        if (facing.LengthSquared() < 1e-14f)
        {
            return;
        }

        var normal = Normals[a] + Normals[b] + Normals[c];
        // Swapping b and c negates the cross product, so callers may pass either order, as
        // Sphere's two pole fans do.
        if (Vector3.Dot(facing, normal) < 0f)
        {
            (b, c) = (c, b);
        }

        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        // Corners must follow the perimeter, since the split runs along a–c.
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        // The spans view the lists' own storage; SetGeometry copies them.
        mesh.SetGeometry(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Normals),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Triangles),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Colors));
        return mesh;
    }
}
