namespace Lumberlight.Desktop.CommandLine;

/// <summary>
/// One command-line option: its name, the name of its value (null for a switch), its help line and how it
/// applies the value. Apply returns an error text, or null when the value is good. Developer options are
/// listed under a heading of their own in the help.
/// </summary>
internal sealed record OptionSpec(string Name, string? ValueName, string Help, Func<ShellOptions, string, string?> Apply, bool Developer = false)
{
    public bool TakesValue => ValueName is not null;
}
