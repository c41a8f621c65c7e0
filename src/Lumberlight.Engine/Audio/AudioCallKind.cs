/*
 * Tells which backend method an AudioCall records; Update and Dispose have no kind.
 */
namespace Lumberlight.Engine.Audio;

public enum AudioCallKind
{
    Load,
    Play,
    SetPitch,
    Stop,
    Release,
}
