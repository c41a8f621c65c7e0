using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>Materials shared by everything of one kind, so the renderer can batch them.</summary>
internal sealed class Materials
{
    /// <summary>Lit, vertex-coloured: trees, stones, the player, the ground.</summary>
    public Material Lit { get; } = new("Lit");

    /// <summary>Trees between the camera and the player: the same look, see-through.</summary>
    public Material FadedLit { get; } = new("Faded", alphaBlended: true) { color = new Lumberlight.Engine.Color(1f, 1f, 1f, 0.3f) };

    /// <summary>Unlit glow: embers and flames that shine in the dark.</summary>
    public Material Glow { get; } = new("Glow") { unlit = true };
}
