namespace Lumberlight.Engine.Audio;

/// <summary>
/// One call a <see cref="RecordingAudioBackend"/> received. <see cref="Value"/> is the pitch of
/// Play and SetPitch and the fade time of Stop; <see cref="Voice"/> is 0 for Load.
/// </summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string Path, float Value);
