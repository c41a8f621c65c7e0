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

    // The arrow's object hovers 1.5 to 3.5 units above its target. The model floats a little higher and stands a
    // little nearer the camera, in front of the target: in front of a tree's crown rather than inside or high
    // above it, where the top of the screen would cut it off for a tree beside the player. Seen from the camera it
    // still hangs over its target, tip down.
    private const float Lift = 1.0f;
    private const float TowardsCamera = 1.7f;

    public const string ModelName = "Arrow Model";

    /// <summary>How far above its object's position the model's tip hangs, and how long the model is.</summary>
    public const float TipHeight = Lift;
    public const float ModelLength = 1.5f;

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
        var model = new GameObject(ModelName, arrow.transform);
        var heading = file.camera.heading * Mathf.Deg2Rad;
        model.transform.localPosition = new Vector3(-MathF.Sin(heading), 0f, -MathF.Cos(heading)) * TowardsCamera;
        model.AddComponent<MeshFilter>().sharedMesh = _mesh ??= BuildMesh();
        model.AddComponent<MeshRenderer>().sharedMaterial = materials.Glow;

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
