using System.Numerics;

namespace Lumberlight.Content.Levels;

/// <summary>
/// The torches that light one unlit bonfire: planted one after another from <see cref="From"/>, a member of
/// the lit network, each 5.0 to 5.5 from the one before, the last within 5.5 of the bonfire.
/// </summary>
/// <param name="Bonfire">The bonfire's index in the level file's list.</param>
/// <param name="From">Where the chain starts (x, z).</param>
/// <param name="Torches">The torch places in planting order (x, z).</param>
/// <param name="AlsoLit">Other unlit bonfires that a torch of this chain lights on the way.</param>
/// <param name="Clear">False when another member of the network stands too close to a torch place for it to be planted there (or a place is off the ground).</param>
public sealed record TorchChain(int Bonfire, Vector2 From, IReadOnlyList<Vector2> Torches, IReadOnlyList<int> AlsoLit, bool Clear);
