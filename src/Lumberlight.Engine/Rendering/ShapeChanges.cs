namespace Lumberlight.Engine.Rendering;

/// <summary>
/// Counts the changes that can alter what a renderer covers or which cameras may see it without moving it: a
/// mesh's geometry, a filter's mesh, a filter added to or taken from an object, an object's layer. They are rare,
/// so the visibility tests take a fresh look at every renderer after one instead of tracking who was touched.
/// </summary>
internal static class ShapeChanges
{
    private static int _version;

    public static int Version => Volatile.Read(ref _version);

    public static void Note() => Interlocked.Increment(ref _version);
}
