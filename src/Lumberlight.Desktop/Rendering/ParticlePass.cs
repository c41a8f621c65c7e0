using System.Numerics;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Draws every particle as a soft, camera-facing quad of its size and colour, all in raylib's batch
/// (a few draw calls for thousands of particles). Alpha-blended, without depth writes.
/// </summary>
internal sealed class ParticlePass : IDisposable
{
    private readonly Texture2D _dot;

    public ParticlePass()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.25f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public int Drawn { get; private set; }

    /// <summary>Whether any effect the camera sees has particles.</summary>
    public static bool AnyVisible(Camera camera, IReadOnlyList<ParticleEffect>? effects)
    {
        if (effects is null)
        {
            return false;
        }

        var mask = camera.cullingMask;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.IsDestroyed && effect.isActiveAndEnabled && effect.particleCount > 0 && (mask & (1 << effect.gameObject.layer)) != 0)
            {
                return true;
            }
        }

        return false;
    }

    public void Draw(Camera camera, IReadOnlyList<ParticleEffect> effects)
    {
        Drawn = 0;
        var mask = camera.cullingMask;
        var right = GlSpace.Point(camera.transform.right) * 0.5f;
        var up = GlSpace.Point(camera.transform.up) * 0.5f;
        var started = false;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.IsDestroyed || !effect.isActiveAndEnabled || effect.particleCount == 0
                || (mask & (1 << effect.gameObject.layer)) == 0)
            {
                continue;
            }

            if (!started)
            {
                started = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Alpha);
                Rlgl.SetTexture(_dot.Id);
                Rlgl.Begin(DrawMode.Quads);
            }

            foreach (ref readonly var p in effect.particles)
            {
                Quad(GlSpace.Point(p.position), right * p.size, up * p.size, GlSpace.Color(p.color));
            }

            Drawn += effect.particleCount;
        }

        if (started)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);

    private static void Quad(Vector3 center, Vector3 right, Vector3 up, Raylib_cs.Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(center - right + up, 0f, 0f);
        Corner(center - right - up, 0f, 1f);
        Corner(center + right - up, 1f, 1f);
        Corner(center + right + up, 1f, 0f);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
