using System.Numerics;

namespace Lumberlight.Desktop.Rendering;

/// <summary>The light every lit surface gets: a dim, bluish moon from above and a little ambient light.</summary>
internal static class SceneLighting
{
    /// <summary>Where the moonlight travels, in the engine's world (down, towards +z and +x).</summary>
    public static readonly Vector3 MoonDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public static readonly Vector3 MoonColor = new(0.55f, 0.6f, 0.75f);

    public static readonly Vector3 Ambient = new(0.32f, 0.34f, 0.42f);

    /// <summary>How bright a surface facing <paramref name="normal"/> (engine world) is, per channel.</summary>
    public static Vector3 Brightness(Vector3 normal) =>
        Ambient + (MoonColor * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), -MoonDirection)));
}
