/*
 * Carries a message and its level from Log to the sinks; ToString prefixes warnings and errors.
 */
namespace Lumberlight.Engine;

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "warning: " + Message,
        LogLevel.Error => "error: " + Message,
        _ => Message,
    };
}
