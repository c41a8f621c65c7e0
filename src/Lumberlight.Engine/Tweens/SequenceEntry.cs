namespace Lumberlight.Engine.Tweens;

/// <summary>A tween placed in a sequence: when it starts and ends there, and whether this loop has finished it.</summary>
internal struct SequenceEntry
{
    public Tween Tween;
    public double Start;
    public double End;
    public bool Done;
}
