namespace Lumberlight.Content.Levels;

/// <summary>What is wrong with a level file, and where.</summary>
/// <param name="File">The file's name.</param>
/// <param name="Path">The place in the file, such as "$.trees[2].position".</param>
/// <param name="Line">1-based line, when known.</param>
/// <param name="Message">What is wrong, in words a level designer understands.</param>
public sealed record LevelError(string File, string Path, int? Line, string Message)
{
    public override string ToString() =>
        Line is { } line ? $"{File}:{line}: {Path}: {Message}" : $"{File}: {Path}: {Message}";
}
