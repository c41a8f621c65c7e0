using System.Reflection;
using System.Text.Json;

namespace Lumberlight.Content.Levels;

/// <summary>
/// The levels that ship with the game, in play order ("Levels/levels.json" lists their files), or one
/// designer's file given on the command line. Broken levels are reported and left out.
/// </summary>
public sealed class LevelCatalog
{
    private const string Prefix = "Levels/";

    private LevelCatalog(IReadOnlyList<(string File, LevelFile Level)> levels, IReadOnlyList<LevelError> errors)
    {
        Levels = levels;
        Errors = errors;
    }

    /// <summary>Usable levels in play order.</summary>
    public IReadOnlyList<(string File, LevelFile Level)> Levels { get; }

    /// <summary>Everything that was wrong, file by file.</summary>
    public IReadOnlyList<LevelError> Errors { get; }

    public static LevelCatalog Shipped() => FromList(ReadResource("levels.json"), ReadResource);

    /// <summary>The levels named by a list such as "levels.json", each read by <paramref name="read"/>.</summary>
    internal static LevelCatalog FromList(string? order, Func<string, string?> read)
    {
        var errors = new List<LevelError>();
        var levels = new List<(string, LevelFile)>();
        string[]? names = null;
        if (order is null)
        {
            errors.Add(new LevelError("levels.json", "$", null, "the list of levels is missing from the game's content"));
        }
        else
        {
            try
            {
                // With the level files' own options: the reader sets itself up (tens of milliseconds) once, not twice.
                names = JsonSerializer.Deserialize<string[]>(order, LevelFileReader.Options);
            }
            catch (JsonException e)
            {
                errors.Add(new LevelError("levels.json", e.Path ?? "$", e.LineNumber is { } l ? (int)l + 1 : null, "must be a list of level file names"));
            }

            if (names is null or [] && errors.Count == 0)
            {
                errors.Add(new LevelError("levels.json", "$", null, "names no level: it must list at least one level file"));
            }
        }

        foreach (var name in names ?? [])
        {
            if (name is null)
            {
                errors.Add(new LevelError("levels.json", "$", null, "holds null where a level file name belongs"));
                continue;
            }

            var json = read(name);
            if (json is null)
            {
                errors.Add(new LevelError(name, "$", null, "is listed in levels.json but not shipped"));
                continue;
            }

            Add(name, json, levels, errors);
        }

        return new LevelCatalog(levels, errors);
    }

    /// <summary>A designer's level file as the only level.</summary>
    public static LevelCatalog FromFile(string path)
    {
        var errors = new List<LevelError>();
        var levels = new List<(string, LevelFile)>();
        var fileErrors = LevelFileReader.ReadFile(path, out var level);
        errors.AddRange(fileErrors);
        if (level is not null)
        {
            levels.Add((Path.GetFileName(path), level));
        }

        return new LevelCatalog(levels, errors);
    }

    private static void Add(string name, string json, List<(string, LevelFile)> levels, List<LevelError> errors)
    {
        var fileErrors = LevelFileReader.Read(name, json, out var level);
        errors.AddRange(fileErrors);
        if (level is not null)
        {
            levels.Add((name, level));
        }
    }

    private static string? ReadResource(string name)
    {
        var assembly = typeof(LevelCatalog).Assembly;
        using var stream = assembly.GetManifestResourceStream(Prefix + name);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
