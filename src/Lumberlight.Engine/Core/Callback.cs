/*
 * Identifies one lifecycle, per-frame, quit or visibility callback by value.
 */
namespace Lumberlight.Engine;

internal enum Callback
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationQuit,
    OnBecameVisible,
    OnBecameInvisible,
}
