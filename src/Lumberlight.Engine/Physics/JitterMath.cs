/*
 * Copies vectors and quaternions component by component in both directions, leaving axes, units
 * and signs unchanged.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Lumberlight.Engine.Physics;

/// <summary>Conversions between the engine's math types and the simulation's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Nothing is normalized here, so a quaternion's length passes through as given.
    /// </summary>
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
