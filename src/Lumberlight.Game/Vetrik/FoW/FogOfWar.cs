using Lumberlight.Engine;

namespace Vetrik.FoW;

/// <summary>
/// The fog object's component. It also holds the run-long list of revealers; nothing in the game clears it.
/// </summary>
public partial class FogOfWar : Component
{
    private static void ResetStatics()
    {
        Revealers.Clear();
    }
}
