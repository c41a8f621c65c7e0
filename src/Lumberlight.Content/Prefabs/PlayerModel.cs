/*
 * Assembles the player figure from coloured boxes and cylinders merged into one mesh per part.
 * Build creates the hierarchy under the player and calls Part for each piece, which attaches a
 * mesh from one of the mesh methods and the shared material. Each mesh is laid out around its
 * part's own origin, which is the point the part turns about, so offsets in Build and in the mesh
 * methods have to be changed together. PlayerAnimations finds the parts by the names given here.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The woodcutter: a low-poly figure facing +z, built as a small skeleton of named parts so that clips can
/// swing the limbs about their joints ("Model", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR", "Axe").
/// </summary>
internal static class PlayerModel
{
    /// <summary>
    /// Parents are made before their children. Head and arms hang from the torso and lean with it,
    /// while the legs hang from Model and stay put when only the torso turns.
    /// </summary>
    public static void Build(GameObject player, Material material)
    {
        // Clips bob and topple this object, which leaves the player's own transform alone.
        var model = new GameObject("Model", player.transform);
        var torso = Part(model, "Torso", new Vector3(0f, 1.08f, 0f), material, TorsoMesh());
        Part(torso, "Head", new Vector3(0f, 0.5f, 0f), material, HeadMesh());
        // The arm is 0.16 wide, so its inner face is at 0.28, just inside the torso's half width
        // of 0.29, and no gap shows at the shoulder.
        var armL = Part(torso, "ArmL", new Vector3(-0.36f, 0.27f, 0f), material, ArmMesh());
        var armR = Part(torso, "ArmR", new Vector3(0.36f, 0.27f, 0f), material, ArmMesh());
        armL.transform.localEulerAngles = new Vector3(0f, 0f, -6f);
        armR.transform.localEulerAngles = new Vector3(0f, 0f, 6f);
        // The offset of -0.56 is the centre of the hand box in ArmMesh. As a child of ArmR the axe
        // follows each swing of that arm.
        var axe = Part(armR, "Axe", new Vector3(0f, -0.56f, 0.04f), material, AxeMesh());
        axe.transform.localEulerAngles = new Vector3(-75f, 0f, 0f);
        // Hip height equals the leg's full length: the boot's underside is at -0.7 - 0.06 = -0.76,
        // which puts the sole at the player's y = 0.
        Part(model, "LegL", new Vector3(-0.13f, 0.76f, 0f), material, LegMesh());
        Part(model, "LegR", new Vector3(0.13f, 0.76f, 0f), material, LegMesh());
    }

    /// <summary>
    /// The layer is copied from the direct parent once, at creation; later changes to the parent's
    /// layer are not followed here.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Vector3 localPosition, Material material, Mesh mesh)
    {
        var go = new GameObject(name, parent.transform);
        go.layer = parent.layer;
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static Mesh TorsoMesh()
    {
        // A unit cube, so each scale below is the piece's size. The stripes reach z = 0.176
        // against the shirt's front at 0.17, which keeps the two surfaces from coinciding.
        var box = MeshBuilder.Box(1f);
        return MeshBuilder.Merge(
        [
            Shapes.Part(box, Vector3.Zero, Palette.Shirt, scale: new Vector3(0.58f, 0.66f, 0.34f)),
            Shapes.Part(box, new Vector3(0f, -0.12f, 0.171f), Palette.ShirtDark, scale: new Vector3(0.6f, 0.06f, 0.01f)),
            Shapes.Part(box, new Vector3(0f, 0.12f, 0.171f), Palette.ShirtDark, scale: new Vector3(0.6f, 0.06f, 0.01f)),
            Shapes.Part(box, new Vector3(0f, -0.3f, 0f), Palette.Boots, scale: new Vector3(0.6f, 0.08f, 0.36f)),
        ], "torso");
    }

    private static Mesh HeadMesh()
    {
        var box = MeshBuilder.Box(1f);
        // The cylinders get their colour here and are passed White below, whereas the boxes get
        // theirs from Shapes.Part.
        var brim = MeshBuilder.Cylinder(0.3f, 0.04f, 10, Palette.Hat);
        var crown = MeshBuilder.Cylinder(0.2f, 0.2f, 10, Palette.Hat);
        return MeshBuilder.Merge(
        [
            Shapes.Part(MeshBuilder.Box(new Vector3(0.14f, 0.1f, 0.14f)), new Vector3(0f, -0.2f, 0f), Palette.Skin),
            Shapes.Part(box, new Vector3(0f, 0f, 0f), Palette.Skin, scale: new Vector3(0.34f, 0.34f, 0.32f)),
            Shapes.Part(box, new Vector3(0f, -0.1f, 0.12f), Palette.Beard, scale: new Vector3(0.36f, 0.2f, 0.12f)),
            Shapes.Part(box, new Vector3(-0.08f, 0.04f, 0.165f), Palette.Hat, scale: new Vector3(0.05f, 0.05f, 0.01f)),
            Shapes.Part(box, new Vector3(0.08f, 0.04f, 0.165f), Palette.Hat, scale: new Vector3(0.05f, 0.05f, 0.01f)),
            Shapes.Part(brim, new Vector3(0f, 0.15f, 0f), Color.White),
            Shapes.Part(crown, new Vector3(0f, 0.17f, 0f), Color.White),
        ], "head");
    }

    /// <summary>An arm hanging down from its shoulder joint at the origin.</summary>
    private static Mesh ArmMesh()
    {
        // The sleeve ends at -0.52 and the hand starts at -0.5, so they overlap slightly.
        var box = MeshBuilder.Box(1f);
        return MeshBuilder.Merge(
        [
            Shapes.Part(box, new Vector3(0f, -0.26f, 0f), Palette.Shirt, scale: new Vector3(0.16f, 0.52f, 0.16f)),
            Shapes.Part(box, new Vector3(0f, -0.56f, 0f), Palette.Skin, scale: new Vector3(0.13f, 0.12f, 0.13f)),
        ], "arm");
    }

    /// <summary>A leg hanging down from its hip joint at the origin.</summary>
    private static Mesh LegMesh()
    {
        // The trouser leg ends at -0.66 inside the boot, whose top is at -0.64. The boot is
        // shifted along +z so that the toe points forward.
        var box = MeshBuilder.Box(1f);
        return MeshBuilder.Merge(
        [
            Shapes.Part(box, new Vector3(0f, -0.33f, 0f), Palette.Jeans, scale: new Vector3(0.2f, 0.66f, 0.22f)),
            Shapes.Part(box, new Vector3(0f, -0.7f, 0.05f), Palette.Boots, scale: new Vector3(0.22f, 0.12f, 0.32f)),
        ], "leg");
    }

    /// <summary>The axe held at the grip (the origin), its handle along +y and its blade at the top.</summary>
    private static Mesh AxeMesh()
    {
        // The handle starts 0.15 below the grip, so some of it shows under the hand; the blade is
        // centred 0.52 above.
        var handle = MeshBuilder.Cylinder(0.03f, 0.75f, 6, Palette.Handle);
        var box = MeshBuilder.Box(1f);
        return MeshBuilder.Merge(
        [
            Shapes.Part(handle, new Vector3(0f, -0.15f, 0f), Color.White),
            Shapes.Part(box, new Vector3(0.09f, 0.52f, 0f), Palette.Steel, scale: new Vector3(0.2f, 0.16f, 0.04f)),
            Shapes.Part(box, new Vector3(-0.03f, 0.52f, 0f), Palette.StoneDark, scale: new Vector3(0.07f, 0.1f, 0.06f)),
        ], "axe");
    }
}
