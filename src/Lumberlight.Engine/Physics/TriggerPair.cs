namespace Lumberlight.Engine.Physics;

/// <summary>Two colliders touching, one of them a trigger; <see cref="A"/> is the one created first.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B, long Key)
{
    public static TriggerPair Of(Collider x, Collider y) =>
        x.Id <= y.Id ? new(x, y, ((long)x.Id << 32) | (uint)y.Id) : new(y, x, ((long)y.Id << 32) | (uint)x.Id);

    public static int Compare(TriggerPair a, TriggerPair b) => a.Key.CompareTo(b.Key);
}
