/*
 * Holds the paths that name the game's sound events as compile-time constants, and lists the same
 * paths once more for code that needs to go through them.
 */
namespace Lumberlight.Content.Sounds;

/// <summary>The event paths the game plays.</summary>
public static class SoundEvents
{
    public const string MainMusic = "event:/MainMusic";
    public const string LevelComplete = "event:/LevelComplete";
    public const string Chop1 = "event:/Chop1";
    public const string Chop2 = "event:/Chop2";
    public const string Step = "event:/Step";
    public const string Torch = "event:/Torch";
    public const string Button = "event:/Button";
    public const string TreeFall = "event:/TreeFall";
    public const string Feed = "event:/Feed";
    public const string Ignite = "event:/Ignite";
    public const string LevelLost = "event:/LevelLost";

    /// <summary>
    /// Written out by hand: a new constant above stays out of this list until it is added here too.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
        [MainMusic, LevelComplete, Chop1, Chop2, Step, Torch, Button, TreeFall, Feed, Ignite, LevelLost];
}
