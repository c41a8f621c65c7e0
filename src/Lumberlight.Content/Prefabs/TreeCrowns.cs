using System.Numerics;
using Game.Scripts;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// Where each kind of tree carries its leaves: the cones and balls its mesh is built from, also handed to the
/// tree's <see cref="TreeCrown"/> so the camera fades exactly the crowns that hide the player.
/// </summary>
internal static class TreeCrowns
{
    // The pine's three tiers, widest at the bottom; the mesh turns each a little for a ragged outline.
    public static readonly CrownShape[] Pine =
    [
        CrownShape.Cone(new Vector3(0f, 0.8f, 0f), 1.25f, 1.5f),
        CrownShape.Cone(new Vector3(0f, 1.7f, 0f), 0.98f, 1.35f),
        CrownShape.Cone(new Vector3(0f, 2.55f, 0f), 0.68f, 1.2f),
    ];

    public static readonly CrownShape[] Birch =
    [
        CrownShape.Ball(new Vector3(0f, 2.7f, 0f), new Vector3(0.95f, 1.25f, 0.95f)),
        CrownShape.Ball(new Vector3(0.35f, 2.15f, 0.15f), new Vector3(0.6f, 0.7f, 0.6f)),
    ];

    public static readonly CrownShape[] Oak =
    [
        CrownShape.Ball(new Vector3(0f, 2.3f, 0f), new Vector3(1.4f, 1.05f, 1.4f)),
        CrownShape.Ball(new Vector3(0.7f, 1.95f, 0.3f), new Vector3(0.8f, 0.7f, 0.8f)),
        CrownShape.Ball(new Vector3(-0.55f, 2.05f, -0.45f), new Vector3(0.85f, 0.72f, 0.85f)),
    ];

    public static CrownShape[] Of(string kind) => kind switch
    {
        "birch" => Birch,
        "oak" => Oak,
        _ => Pine,
    };
}
