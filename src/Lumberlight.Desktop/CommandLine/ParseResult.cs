namespace Lumberlight.Desktop.CommandLine;

/// <summary>The parsed options, or what was wrong with the command line.</summary>
public sealed record ParseResult(ShellOptions? Options, string? Error)
{
    public bool IsValid => Error is null;
}
