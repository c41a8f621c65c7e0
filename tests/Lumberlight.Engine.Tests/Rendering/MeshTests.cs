/*
 * Checks who owns mesh and material data and how changes to it are noticed. A Mesh hands out its
 * arrays directly and counts changes in two versions, one for colours and one for geometry, so
 * code that writes into an array must call the matching Mark method afterwards. Filters and
 * renderers share one mesh or material until their own copy is asked for. The host is made for
 * each test and disposed after it, as xUnit builds a new instance per test.
 */
using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_copy_is_independent_of_its_original()
    {
        var original = MeshBuilder.Plane(6f, 6f, 2, Color.Black);
        var copy = original.Copy();

        copy.colors[0] = Color.Red;
        copy.MarkColorsChanged();
        copy.vertices[1] = new Vector3(9f, 9f, 9f);
        copy.MarkGeometryChanged();

        Assert.Equal(Color.Black, original.colors[0]);
        Assert.NotEqual(new Vector3(9f, 9f, 9f), original.vertices[1]);
        // The 6 wide plane spans -3 to 3. Moving one vertex to x = 9 may stretch the bounds of the
        // copy only.
        Assert.Equal(3f, original.bounds.max.X, 5);
        Assert.Equal(9f, copy.bounds.max.X, 5);
        Assert.NotSame(original.triangles, copy.triangles);
    }

    [Fact]
    public void Changing_colours_moves_only_the_colour_version()
    {
        var mesh = MeshBuilder.Plane(1f, 1f, 4);
        var geometry = mesh.GeometryVersion;
        var colors = mesh.ColorsVersion;
        var array = mesh.colors;

        var fog = new Color[mesh.vertexCount];
        fog.AsSpan().Fill(new Color(0f, 0f, 0f, 0.5f));
        mesh.colors = fog;
        Assert.Same(array, mesh.colors); // copied into place, no new array
        Assert.Equal(colors + 1, mesh.ColorsVersion);
        Assert.Equal(geometry, mesh.GeometryVersion);

        mesh.SetColors(Color.White);
        mesh.colors[3] = Color.Red;
        mesh.MarkColorsChanged();
        // Three steps are counted: the assignment, SetColors and MarkColorsChanged. The write to
        // colors[3] adds none by itself, because a plain array store cannot be seen by the mesh.
        Assert.Equal(colors + 3, mesh.ColorsVersion);
        Assert.Equal(geometry, mesh.GeometryVersion);

        // Assigning the same array still counts as a geometry change, as the setter does not
        // compare contents.
        mesh.normals = mesh.normals;
        Assert.Equal(geometry + 1, mesh.GeometryVersion);
        // The colours must match the vertex count, here 5 x 5 = 25.
        Assert.Throws<ArgumentException>(() => mesh.colors = new Color[3]);
    }

    [Fact]
    public void Bad_geometry_is_refused()
    {
        var mesh = new Mesh();
        mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        // Three vertices allow indices 0 to 2, so 3 is refused. Two indices are refused below
        // because they make no whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        mesh.triangles = [0, 2, 1];
        // Shrinking to one vertex is refused while the triangles still refer to index 2.
        Assert.Throws<ArgumentException>(() => mesh.vertices = [Vector3.Zero]);
        // Colours that were never set are white, one for each vertex.
        Assert.Equal(Color.White, mesh.colors[2]);
    }

    [Fact]
    public void Renderer_helpers_convert_colours_and_indices()
    {
        var mesh = MeshBuilder.Box(1f, new Color(1f, 0.5f, 0f, 2f));
        var rgba = new byte[mesh.vertexCount * 4];
        mesh.CopyColorsRgba32(rgba);
        // Channels are scaled by 255, rounded and clamped: 0.5 gives 127.5 and then 128, and alpha
        // 2 gives 255.
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, rgba[..4]);
        var indices = new ushort[mesh.indexCount];
        mesh.CopyIndices16(indices);
        Assert.Equal(mesh.triangles.Select(i => (ushort)i), indices);
    }

    [Fact]
    public void Mesh_filter_copies_its_shared_mesh_once_and_instances_share_the_template_mesh()
    {
        var shared = MeshBuilder.Plane(6f, 6f, 12);
        var template = GameObject.CreateTemplate("Cell");
        template.AddComponent<MeshFilter>().sharedMesh = shared;
        template.AddComponent<MeshRenderer>();

        var a = EngineObject.Instantiate(template).GetComponent<MeshFilter>()!;
        var b = EngineObject.Instantiate(template).GetComponent<MeshFilter>()!;
        Assert.Same(shared, a.sharedMesh);
        Assert.Same(shared, b.sharedMesh);

        // The first read of mesh makes the copy and also puts it in sharedMesh. Later reads return
        // that copy, so only this filter leaves the shared mesh.
        var own = a.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.mesh);
        Assert.Same(own, a.sharedMesh);
        own.SetColors(Color.Red);
        Assert.Equal(Color.White, shared.colors[0]);
        Assert.Same(shared, b.sharedMesh);
    }

    [Fact]
    public void Materials_are_shared_until_a_renderer_asks_for_its_own()
    {
        var fog = new Material("Fog", alphaBlended: true);
        var r1 = new GameObject("A").AddComponent<MeshRenderer>();
        var r2 = new GameObject("B").AddComponent<MeshRenderer>();
        r1.sharedMaterial = fog;
        r2.sharedMaterial = fog;

        Assert.False(fog.HasProperty("_TintColor"));
        // Reading a property that was never set gives Color.Clear and does not throw, so
        // HasProperty is needed to tell it from a stored clear colour.
        Assert.Equal(Color.Clear, fog.GetColor("_TintColor"));
        r1.sharedMaterial.SetColor("_TintColor", Color.Red);
        Assert.True(r2.sharedMaterial!.HasProperty("_TintColor"));
        Assert.Equal(Color.Red, r2.sharedMaterial.GetColor("_TintColor"));

        // Reading material gives this renderer a copy that takes along the blending flag and the
        // properties set so far, here the red tint. Later changes to it stay out of the shared
        // material.
        var own = r1.material!;
        own.color = Color.Blue;
        Assert.NotSame(fog, own);
        Assert.True(own.alphaBlended);
        Assert.Equal(Color.White, fog.color);
        Assert.Equal(Color.Red, own.GetColor("_TintColor"));
    }
}
