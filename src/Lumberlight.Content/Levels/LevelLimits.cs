namespace Lumberlight.Content.Levels;

/// <summary>How much a level may hold, so that any level that passes validation plays at the frame budget.</summary>
public static class LevelLimits
{
    /// <summary>The largest level file read.</summary>
    public const long MaxFileBytes = 4 << 20;
}
