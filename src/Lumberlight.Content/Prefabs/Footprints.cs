using System.Numerics;

namespace Lumberlight.Content.Prefabs;

/// <summary>How much ground the solid things of a level take, at size 1: radii of upright shapes and the fallen log's box.</summary>
internal static class Footprints
{
    public const float Player = 0.35f;
    public const float Bonfire = 0.85f;
    public const float Rock = 0.55f;

    /// <summary>The fallen log lies along its local z.</summary>
    public static readonly Vector3 Log = new(0.44f, 0.44f, 2.2f);

    public static float Trunk(string kind) => kind == "oak" ? 0.32f : kind == "birch" ? 0.18f : 0.24f;
}
