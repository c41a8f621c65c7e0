using System.Security.Cryptography;
using Lumberlight.Content.Levels;

namespace Lumberlight.Desktop.Replay;

/// <summary>A level this build ships: its place in play order, its file and a hash of that file.</summary>
internal sealed record ShippedLevel(int Index, string File, byte[] Hash)
{
    public static ShippedLevel? ByIndex(int index)
    {
        var levels = LevelCatalog.Shipped().Levels;
        return index >= 0 && index < levels.Count ? Make(index, levels[index].File) : null;
    }

    public static ShippedLevel? ByFile(string file)
    {
        var levels = LevelCatalog.Shipped().Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].File == file)
            {
                return Make(i, file);
            }
        }

        return null;
    }

    /// <summary>Identifies the build: recordings repeat exactly only on the build that made them.</summary>
    public static string BuildId() => string.Join(
        '-',
        new[] { typeof(ShippedLevel), typeof(LevelCatalog), typeof(Game.Scripts.LevelManager.Level), typeof(Lumberlight.Engine.GameHost) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8]));

    private static ShippedLevel Make(int index, string file)
    {
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream("Levels/" + file);
        return new ShippedLevel(index, file, stream is null ? [] : SHA256.HashData(stream));
    }
}
