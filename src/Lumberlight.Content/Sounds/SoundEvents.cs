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

    public static IReadOnlyList<string> All { get; } =
        [MainMusic, LevelComplete, Chop1, Chop2, Step, Torch, Button];
}
