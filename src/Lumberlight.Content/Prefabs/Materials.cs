using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>Materials shared by everything of one kind, so the renderer can batch them.</summary>
internal sealed class Materials
{
    /// <summary>Lit, vertex-coloured: trees, stones, the player, the ground.</summary>
    public Material Lit { get; } = new("Lit");

    /// <summary>Unlit glow: embers and flames that shine in the dark.</summary>
    public Material Glow { get; } = new("Glow") { unlit = true };
}
