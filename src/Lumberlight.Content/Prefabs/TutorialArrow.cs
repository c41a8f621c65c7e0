using System.Numerics;
using Game.Scripts;
using Game.Scripts.GUI;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The first-play guide of a level: a glowing arrow that points down at its target, and the
/// <see cref="Tutorial"/> that leads it from the level file's tree to its lit and then its unlit bonfire.
/// </summary>
internal static class TutorialArrow
{
    private static readonly Color Gold = new(1f, 0.82f, 0.30f);

    // The arrow's object hovers 1.5 to 3.5 units above its target; the model floats higher still, so that it
    // clears the crowns of the trees it points at instead of bobbing inside them.
    private const float Lift = 2.6f;

    private static Mesh? _mesh;

    /// <summary>
    /// Adds the guide to a level being built, when its file has one. The level's "Trees" and "Bonfires" must
    /// be in place already, holding its trees (hand-placed ones first) and its bonfires in the file's order.
    /// </summary>
    public static void AddTo(LevelFile file, Transform root, Transform player, Materials materials)
    {
        if (file.tutorial is not { } section)
        {
            return;
        }

        var trees = Child(root, "Trees");
        var bonfires = Child(root, "Bonfires");

        var arrow = new GameObject("Tutorial Arrow", root);
        arrow.AddComponent<MeshFilter>().sharedMesh = _mesh ??= BuildMesh();
        arrow.AddComponent<MeshRenderer>().sharedMaterial = materials.Glow;

        // When the level ends the guide stops where it is and its arrow goes with the HUD.
        arrow.AddComponent<DisableOnLevelEnd>();
        var guide = new GameObject("Tutorial", root);
        guide.AddComponent<DisableOnLevelEnd>();
        var tutorial = guide.AddComponent<Tutorial>();
        tutorial.arrow = arrow.transform;
        tutorial.tree = trees.GetChild(section.tree);
        tutorial.activeBonfire = bonfires.GetChild(section.litBonfire);
        tutorial.inactiveBonfire = bonfires.GetChild(section.unlitBonfire);
        tutorial.player = player;
    }

    private static Transform Child(Transform root, string name)
    {
        for (var i = 0; i < root.childCount; i++)
        {
            if (root.GetChild(i).name == name)
            {
                return root.GetChild(i);
            }
        }

        throw new InvalidOperationException("The level has no \"" + name + "\" yet; build it before the guide.");
    }

    /// <summary>A cone pointing down with its tip <see cref="Lift"/> above the origin, under a short shaft.</summary>
    private static Mesh BuildMesh()
    {
        var head = MeshBuilder.Cone(0.45f, 0.7f, 16, Color.White);
        var shaft = MeshBuilder.Cylinder(0.17f, 0.8f, 12, Color.White);
        MeshPart[] parts =
        [
            Shapes.Part(head, new Vector3(0f, Lift + 0.7f, 0f), Gold, pitchDegrees: 180f),
            Shapes.Part(shaft, new Vector3(0f, Lift + 0.65f, 0f), Gold),
        ];
        return MeshBuilder.Merge(parts, "tutorial arrow");
    }
}
