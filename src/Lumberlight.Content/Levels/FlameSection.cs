namespace Lumberlight.Content.Levels;

/// <summary>How a fire's flame, glow and embers grow with the fire's health (fraction 0 to 1 → start size).</summary>
public sealed class FlameSection
{
    public CurveSection mainFire { get; init; } = CurveSection.Polyline((0f, 0.25f), (1f, 0.75f));

    /// <summary>The glow is drawn a tenth larger than this curve says.</summary>
    public CurveSection glow { get; init; } = CurveSection.Polyline((0f, 1f), (1f, 2.6f));

    public CurveSection embers { get; init; } = CurveSection.Polyline((0f, 0.05f), (1f, 0.14f));
}
