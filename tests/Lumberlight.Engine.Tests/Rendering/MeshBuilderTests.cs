/*
 * Checks the geometry that MeshBuilder produces: closed surfaces, consistent winding, normals,
 * grid layout and merging. Build turns a name from Solids into a mesh, so the theories can run the
 * same checks on each shape. The checks share one winding rule, in which the cross product of (c -
 * a) and (b - a) points to the outer side of triangle a, b, c.
 */
using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Solids => ["box", "cylinder", "cone", "sphere", "merged"];

    /// <summary>
    /// The merged case includes a box scaled by -1 in x. Mirroring flips the winding, so this case
    /// passes the checks only if Merge turns such triangles round again.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "cylinder" => MeshBuilder.Cylinder(0.3f, 2f, 7),
        "cone" => MeshBuilder.Cone(1f, 1.5f, 5),
        "sphere" => MeshBuilder.Sphere(0.5f, 9, 5),
        // A trunk with a crown, and a mirrored box: one convex-per-part mesh.
        "merged" => MeshBuilder.Merge(
        [
            new MeshPart(MeshBuilder.Cylinder(0.2f, 1f, 6), Matrix4x4.Identity, Color.Gray),
            MeshPart.At(MeshBuilder.Cone(1f, 2f, 6), new Vector3(0f, 1f, 0f), Rotations.Euler(0f, 30f, 0f), Vector3.One, Color.Green),
            new MeshPart(MeshBuilder.Box(0.5f), Matrix4x4.CreateScale(-1f, 1f, 2f) * Matrix4x4.CreateTranslation(3f, 0f, 0f)),
        ]),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_wound_outwards_and_have_unit_normals(string kind)
    {
        var mesh = Build(kind);
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        Assert.All(t, i => Assert.InRange(i, 0, v.Length - 1));
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 4));

        // Edges are keyed by position and not by vertex index, so that triangles still match where
        // a corner is stored more than once with different normals.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // With a at the origin, b at +x and c at +z this gives +y. The length is twice the
            // triangle's area, so a value near zero means a degenerate triangle.
            var face = Vector3.Cross(c - a, b - a);
            Assert.True(face.Length() > 1e-6f, "degenerate triangle");
            // Only the first corner's normal is compared, and loosely, since a vertex normal may
            // tilt away from its flat face.
            var faceNormal = Vector3.Normalize(face);

            // The vertex normals lean the same way as the winding says.
            Assert.True(Vector3.Dot(faceNormal, mesh.normals[t[i]]) > 0.1f, kind + ": winding against the normal");

            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Round(p), Round(q));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        // Closed and consistently wound: each directed edge is met once the other way round.
        foreach (var ((p, q), count) in edges)
        {
            // A hole leaves an edge whose reverse is met 0 times, and a flipped triangle makes its
            // edges run the same way as its neighbours'. Both make the two counts differ.
            Assert.Equal(count, edges.GetValueOrDefault((q, p)));
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("sphere")]
    public void Convex_solids_face_away_from_their_centre(string kind)
    {
        var mesh = Build(kind);
        // The test needs a centre inside the solid and a convex shape, which is why "merged" is
        // left out.
        var center = mesh.bounds.center;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var outward = Vector3.Cross(c - a, b - a);
            Assert.True(Vector3.Dot(outward, ((a + b + c) / 3f) - center) > 0f);
        }
    }

    [Fact]
    public void Plane_is_a_grid_facing_up()
    {
        // Twelve cells a side need 13 x 13 = 169 vertices and two triangles, or 6 indices, per
        // cell. The step is 6 / 12 = 0.5, so vertex 1 is one step along x and vertex 13 starts the
        // next row in z.
        var plane = MeshBuilder.Plane(6f, 6f, 12, Color.Black);
        Assert.Equal(169, plane.vertexCount);
        Assert.Equal(12 * 12 * 6, plane.indexCount);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(plane.colors, c => Assert.Equal(Color.Black, c));
        Assert.Equal(new Vector3(-3f, 0f, -3f), plane.vertices[0]);
        Assert.Equal(new Vector3(-2.5f, 0f, -3f), plane.vertices[1]);
        Assert.Equal(new Vector3(-3f, 0f, -2.5f), plane.vertices[13]);
        var t = plane.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var up = Vector3.Cross(plane.vertices[t[i + 2]] - plane.vertices[t[i]], plane.vertices[t[i + 1]] - plane.vertices[t[i]]);
            Assert.True(up.Y > 0f);
        }
    }

    [Fact]
    public void Merge_moves_and_tints_each_part()
    {
        var box = MeshBuilder.Box(1f, new Color(1f, 1f, 1f, 0.5f));
        var merged = MeshBuilder.Merge([MeshPart.At(box, new Vector3(10f, 0f, 0f), Color.Red), new MeshPart(box, Matrix4x4.Identity)]);
        Assert.Equal(box.vertexCount * 2, merged.vertexCount);
        // The tint multiplies the part's own colour: white with alpha 0.5 times opaque red keeps
        // the alpha. A part given no tint keeps its colour.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), merged.colors[0]);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), merged.colors[^1]);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.bounds.min);
        // The bounds span both parts: the box at the origin starts at -0.5 and the one moved to 10
        // ends at 10.5.
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), merged.bounds.max);
    }

    /// <summary>
    /// Rounding to four decimals lets corners that were computed along different paths land on the
    /// same dictionary key.
    /// </summary>
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
}
