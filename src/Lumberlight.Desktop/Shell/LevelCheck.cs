using Lumberlight.Content.Levels;

namespace Lumberlight.Desktop.Shell;

/// <summary>Reports what is wrong with the levels, one line per problem.</summary>
internal static class LevelCheck
{
    /// <summary>Writes every error and a summary; 0 when every level is valid, 1 otherwise.</summary>
    public static int Report(LevelCatalog catalog, TextWriter output, TextWriter errors)
    {
        foreach (var error in catalog.Errors)
        {
            errors.WriteLine(error.ToString());
        }

        foreach (var (file, level) in catalog.Levels)
        {
            output.WriteLine($"ok: {file} (\"{level.name}\")");
            if (TorchCheck.Warning(file, level) is { } warning)
            {
                errors.WriteLine(warning);
            }
        }

        var broken = catalog.Errors.Select(e => e.File).Distinct(StringComparer.Ordinal).Count();
        output.WriteLine($"{catalog.Levels.Count} valid, {broken} broken");
        return catalog.Errors.Count == 0 && catalog.Levels.Count > 0 ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>False, after writing why to standard error, when not one level of <paramref name="catalog"/> can be played.</summary>
    public static bool Playable(LevelCatalog catalog)
    {
        if (catalog.Levels.Count > 0)
        {
            return true;
        }

        Report(catalog, TextWriter.Null, Console.Error);
        Console.Error.WriteLine("Lumberlight: no level can be played; see the errors above.");
        return false;
    }
}
