namespace Lumberlight.Engine.Animation;

/// <summary>Writes a clip's pose at <paramref name="time"/> seconds (0 to the clip's length) as offsets from the rest pose.</summary>
public delegate void PoseSampler(float time, PoseWriter pose);
