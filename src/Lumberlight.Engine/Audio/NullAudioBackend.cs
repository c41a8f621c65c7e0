namespace Lumberlight.Engine.Audio;

/// <summary>A backend without a device: every call is accepted and nothing sounds.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public void Load(EventDescription description)
    {
    }

    public void Play(int voice, EventDescription description, float pitch)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void Stop(int voice, float fadeSeconds)
    {
    }

    public void Release(int voice)
    {
    }

    public void Update(float deltaSeconds)
    {
    }

    public void Dispose()
    {
    }
}
