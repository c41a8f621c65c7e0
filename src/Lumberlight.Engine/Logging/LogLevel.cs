/*
 * Severity of a log line, from which LogLine.ToString picks the prefix.
 */
namespace Lumberlight.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
