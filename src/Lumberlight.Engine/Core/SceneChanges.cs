namespace Lumberlight.Engine;

/// <summary>
/// Counts the changes that can alter what a walk over objects and their components finds: an object joining or
/// leaving a scene or a parent, being activated or deactivated or destroyed, gaining or losing a component.
/// One count for every scene: a change anywhere moves it.
/// </summary>
internal static class SceneChanges
{
    private static int _version;

    public static int Version => Volatile.Read(ref _version);

    public static void Note() => Interlocked.Increment(ref _version);
}
