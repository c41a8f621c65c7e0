using System.Numerics;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Draws every particle as a soft, camera-facing spot of its size and colour, all in raylib's batch
/// (a few draw calls for thousands of particles). Alpha-blended, without depth writes. The spot is solid to a
/// quarter of its radius and fades to clear at its edge; its shader works that out from the distance to the
/// centre, which a software OpenGL does faster than a filtered texture look-up.
/// </summary>
internal sealed class ParticlePass : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 spot;
        out vec4 tint;
        void main()
        {
            spot = (vertexTexCoord * 2.0) - 1.0;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 spot;
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            float fade = clamp((1.0 - length(spot)) * (4.0 / 3.0), 0.0, 1.0);
            finalColor = vec4(tint.rgb, tint.a * fade);
        }
        """;

    private readonly LazyShader _shader = new(Vertex, Fragment);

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
                Raylib.BeginShaderMode(_shader.Get());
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
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    public void Dispose() => _shader.Dispose();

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
