using Lumberlight.Engine;

namespace Vetrik.FoW;

/// <summary>The run-long list of lights and the test that tells a hider whether it stands in light.</summary>
public partial class FogOfWar
{
    static FogOfWar() => GameHost.RegisterStaticReset(ResetStatics);

    /// <summary>Every enabled revealer, in the order of enabling.</summary>
    public static List<FogRevealer> Revealers { get; } = [];

    public static void AddRevealer(FogRevealer revealer) => Revealers.Add(revealer);

    public static void RemoveRevealer(FogRevealer revealer) => Revealers.Remove(revealer);

    /// <summary>Whether the hider is closer than radius × force to some enabled revealer (in space, height included).</summary>
    public static bool IsHiderVisible(IHider hider)
    {
        var p = hider.Position;
        var revealers = Revealers;
        for (var i = 0; i < revealers.Count; i++)
        {
            var revealer = revealers[i];
            var d = p - revealer.Position;
            var d2 = ((d.X * d.X) + (d.Y * d.Y)) + (d.Z * d.Z);
            var force = revealer.revealForce;
            if (d2 < ((revealer.radius * revealer.radius) * force) * force)
            {
                return true;
            }
        }

        return false;
    }
}
