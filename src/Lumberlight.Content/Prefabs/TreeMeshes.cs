/*
 * Builds the whole, damaged and stump meshes for a tree kind given as a string. Whole picks one of
 * three private builders, which merge a trunk with crown pieces and speckle the result with a
 * fixed seed, so a kind looks the same on each build. Crown pieces take place and size from
 * TreeCrowns, the same data TreePrefabs gives to the tree's TreeCrown, so the drawn leaves and the
 * fading shapes move together. Damaged starts from a fresh Whole mesh, while Stump is built
 * separately.
 */
using System.Numerics;
using Game.Scripts;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>The three kinds of tree, whole, damaged and felled, each one merged mesh of about 60–90 triangles.</summary>
internal static class TreeMeshes
{
    /// <summary>
    /// Unknown kinds become a pine, matching the fallback in TreeCrowns.Of; the two must agree or
    /// the crown data would not fit the mesh.
    /// </summary>
    public static Mesh Whole(string kind) => kind switch
    {
        "birch" => Birch(),
        "oak" => Oak(),
        _ => Pine(),
    };

    /// <summary>Shown at half health or less: the crown sags and loses a piece.</summary>
    public static Mesh Damaged(string kind)
    {
        // The whole tree is rolled 4 degrees and darkened to 0.85, then an upright trunk piece and
        // a pale notch are added. The trunk piece has radius 0.2 * 1.05 = 0.21 and height 0.6 for
        // each kind.
        var whole = Whole(kind);
        var trunk = MeshBuilder.Cylinder(0.2f, 1f, 7, Palette.Bark);
        var notch = MeshBuilder.Box(new Vector3(0.22f, 0.18f, 0.12f), new Color(0.85f, 0.66f, 0.42f));
        return MeshBuilder.Merge(
        [
            MeshPart.At(whole, Vector3.Zero, Rotations.Euler(0f, 0f, 4f), Vector3.One, new Color(0.85f, 0.85f, 0.85f)),
            Shapes.Part(trunk, Vector3.Zero, Color.White, scale: new Vector3(1.05f, 0.6f, 1.05f)),
            Shapes.Part(notch, new Vector3(0f, 0.35f, -0.16f), Color.White),
        ], kind + " damaged");
    }

    /// <summary>What stays after felling: a stump with a pale cut face.</summary>
    public static Mesh Stump(string kind)
    {
        var bark = kind == "birch" ? Palette.BirchBark : Palette.Bark;
        // Slightly wider than the standing trunks: 0.3 against 0.26 for oak, 0.16 against 0.13 for
        // birch, 0.22 against 0.18 for pine.
        var radius = kind == "oak" ? 0.3f : kind == "birch" ? 0.16f : 0.22f;
        return MeshBuilder.Merge(
        [
            Shapes.Part(MeshBuilder.Cylinder(radius, 0.45f, 7, bark), Vector3.Zero, Color.White),
            Shapes.Part(MeshBuilder.Cylinder(radius * 0.9f, 0.02f, 7, new Color(0.86f, 0.70f, 0.46f)), new Vector3(0f, 0.45f, 0f), Color.White),
        ], kind + " stump");
    }

    private static Mesh Pine()
    {
        var trunk = MeshBuilder.Cylinder(0.18f, 1.3f, 6, Palette.Bark);
        // Radius and height are 1, so the crown's size can serve directly as the scale.
        var cone = MeshBuilder.Cone(1f, 1f, 8, Color.White);
        var mesh = MeshBuilder.Merge(
        [
            Shapes.Part(trunk, Vector3.Zero, Color.White),
            Crown(cone, TreeCrowns.Pine[0], Palette.Pine, 0f),
            Crown(cone, TreeCrowns.Pine[1], Color.Lerp(Palette.Pine, Palette.PineLight, 0.5f), 22f),
            Crown(cone, TreeCrowns.Pine[2], Palette.PineLight, 45f),
        ], "pine");
        return Shapes.Speckle(mesh, 11);
    }

    private static Mesh Birch()
    {
        var trunk = MeshBuilder.Cylinder(0.13f, 2.6f, 6, Palette.BirchBark);
        // The stripe is 0.005 wider than the trunk; at an equal radius the two surfaces would
        // coincide and flicker.
        var stripe = MeshBuilder.Cylinder(0.135f, 0.06f, 6, Palette.Ash);
        var crown = MeshBuilder.Sphere(1f, 7, 4, Color.White);
        var mesh = MeshBuilder.Merge(
        [
            Shapes.Part(trunk, Vector3.Zero, Color.White),
            Shapes.Part(stripe, new Vector3(0f, 0.7f, 0f), Color.White),
            Shapes.Part(stripe, new Vector3(0f, 1.3f, 0f), Color.White),
            Crown(crown, TreeCrowns.Birch[0], Palette.Birch, 0f),
            Crown(crown, TreeCrowns.Birch[1], Color.Lerp(Palette.Birch, Palette.Oak, 0.4f), 30f),
        ], "birch");
        return Shapes.Speckle(mesh, 23);
    }

    /// <summary>
    /// The three crown entries are picked by index: a fourth added to TreeCrowns.Oak would not be
    /// drawn until it is listed here too, and a missing one would throw.
    /// </summary>
    private static Mesh Oak()
    {
        var trunk = MeshBuilder.Cylinder(0.26f, 1.5f, 7, Palette.DarkBark);
        var crown = MeshBuilder.Sphere(1f, 7, 4, Color.White);
        var mesh = MeshBuilder.Merge(
        [
            Shapes.Part(trunk, Vector3.Zero, Color.White),
            Crown(crown, TreeCrowns.Oak[0], Palette.Oak, 0f),
            Crown(crown, TreeCrowns.Oak[1], Color.Lerp(Palette.Oak, Palette.Pine, 0.35f), 40f),
            Crown(crown, TreeCrowns.Oak[2], Color.Lerp(Palette.Oak, Palette.Birch, 0.25f), 10f),
        ], "oak");
        return Shapes.Speckle(mesh, 37);
    }

    /// <summary>A unit cone or ball placed and sized as the crown piece says.</summary>
    private static MeshPart Crown(Mesh unit, CrownShape shape, Color tint, float yawDegrees) =>
        Shapes.Part(unit, shape.Position, tint, yawDegrees, shape.Size);
}
