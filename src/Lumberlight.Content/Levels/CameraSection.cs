namespace Lumberlight.Content.Levels;

/// <summary>The camera rig that follows the player: a camera looking down at the player from behind.</summary>
public sealed class CameraSection
{
    /// <summary>Distance from the player to the camera.</summary>
    public float distance { get; init; } = 16f;

    /// <summary>How steeply the camera looks down, in degrees.</summary>
    public float pitch { get; init; } = 50f;

    /// <summary>The rig's heading in degrees; the joystick's "up" points this way.</summary>
    public float heading { get; init; }

    public float fieldOfView { get; init; } = 45f;

    public float near { get; init; } = 0.3f;

    public float far { get; init; } = 120f;
}
