namespace Lumberlight.Content.Levels;

public sealed class BonfireEntry
{
    /// <summary>x and z on the ground.</summary>
    public required float[] position { get; init; }

    /// <summary>Burning from the start (part of the fire network) or waiting to be lit.</summary>
    public bool lit { get; init; }
}
