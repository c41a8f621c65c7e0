namespace Lumberlight.Desktop.CommandLine;

/// <summary>What one run of the executable was asked to do.</summary>
public sealed class ShellOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public bool ShowHelp { get; set; }

    /// <summary>Level index to start at for this run only (not stored).</summary>
    public int? Level { get; set; }

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    /// <summary>--size was given: it wins over the remembered window size for this run.</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Quit normally after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG file the last frame is saved to before quitting.</summary>
    public string? Screenshot { get; set; }

    public bool Headless { get; set; }

    public string? DataDirectory { get; set; }

    public int? Seed { get; set; }

    /// <summary>CSV file with one line per frame: frame, update ms, draw ms.</summary>
    public string? FrameTimes { get; set; }

    /// <summary>Language code that overrides the system language for this run.</summary>
    public string? Language { get; set; }

    /// <summary>Check the levels and exit instead of playing.</summary>
    public bool ValidateLevels { get; set; }

    /// <summary>A designer's level file, played (or checked) as the only level.</summary>
    public string? LevelFile { get; set; }

    /// <summary>Play the --level-file anew whenever it is saved.</summary>
    public bool Watch { get; set; }

    /// <summary>PNG file to draw the level's plan into, instead of playing.</summary>
    public string? LevelMap { get; set; }

    /// <summary>File this run's recording is written to.</summary>
    public string? Record { get; set; }

    /// <summary>Recording to play back instead of the player's input.</summary>
    public string? Replay { get; set; }

    /// <summary>The game plays itself through the stick, level after level.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Draw the engine's demo scene instead of the game.</summary>
    public bool Demo { get; set; }

    /// <summary>Draw the stress scene instead of the game.</summary>
    public bool Stress { get; set; }

    /// <summary>Show the object pool's keyboard example instead of the game.</summary>
    public bool PoolDemo { get; set; }

    /// <summary>Check a screenshot instead of running: the file, then the size it must have.</summary>
    public string? CheckPng { get; set; }

    public int CheckPngWidth { get; set; }

    public int CheckPngHeight { get; set; }

    /// <summary>File to write the synthesised sounds to, instead of running (the build does this).</summary>
    public string? WriteSoundBank { get; set; }

    /// <summary>What to bring on screen a moment into the level: "menu", "win" or "lose" (for screenshots).</summary>
    public string? Show { get; set; }
}
