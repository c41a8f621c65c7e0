/*
 * Tells whether a progression step was started, completed or failed.
 */
namespace Lumberlight.Engine.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
