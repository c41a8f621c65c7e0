/*
 * Tells a trigger callback whether contact began, continues or ended.
 */
namespace Lumberlight.Engine.Physics;

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
