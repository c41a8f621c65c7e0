namespace Lumberlight.Engine.Audio;

public enum StopMode
{
    /// <summary>Fade out over <see cref="AudioSystem.FadeOutSeconds"/>, then stop.</summary>
    AllowFadeout,

    /// <summary>Stop at once.</summary>
    Immediate,
}
