using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Draws every particle as a soft, camera-facing spot of its size and colour, all in raylib's batch
/// (a few draw calls for thousands of particles). Alpha-blended, without depth writes. The spot is solid to a
/// quarter of its radius and fades to clear at its edge; its shader works that out from the distance to the
/// centre, which a software OpenGL does faster than a filtered texture look-up.
/// A software OpenGL pays for every pixel a spot covers, seen or not, so each spot is drawn only as far out as it
/// changes the picture: a square (an octagon when it is large on screen) round the circle outside which it is
/// fainter than half a step of an 8-bit colour. Spots that are wholly clear or wholly off screen are not drawn.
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
        flat out vec4 tint;
        void main()
        {
            spot = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 spot;
        flat in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            float fade = clamp((1.0 - length(spot)) * (4.0 / 3.0), 0.0, 1.0);
            finalColor = vec4(tint.rgb, tint.a * fade);
        }
        """;

    /// <summary>Spots at least this many pixels across are drawn as octagons: the corners they leave out are worth their extra triangles.</summary>
    public const float OctagonPixels = 24f;

    // tan(22.5°): where an octagon round the unit circle, its sides facing the axes, meets the unit square's sides.
    private const float OctagonCut = 0.41421357f;

    private readonly LazyShader _shader = new(Vertex, Fragment);

    public int Drawn { get; private set; }

    /// <summary>Spots drawn as octagons in the last draw (part of <see cref="Drawn"/>).</summary>
    public int Octagons { get; private set; }

    /// <summary>Draws every spot as its whole square, nothing trimmed or left out (for comparing pictures).</summary>
    internal bool WholeSquares { get; set; }

    /// <summary>
    /// How far out, as a share of its radius, a spot of opacity <paramref name="alpha"/> (0..255) is at least half a
    /// step of an 8-bit colour opaque; blending anything fainter onto an 8-bit colour leaves it as it was.
    /// 0 for a clear spot.
    /// </summary>
    public static float VisibleRadius(byte alpha) =>
        alpha == 0 ? 0f : Math.Clamp(1f - (0.75f * 0.5f / alpha), 0.25f, 1f);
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
        Octagons = 0;
        var mask = camera.cullingMask;
        var frustum = Frustum.FromViewProjection(camera.viewProjectionMatrix);
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var right = GlSpace.Point(camera.transform.right) * 0.5f;
        var up = GlSpace.Point(camera.transform.up) * 0.5f;
        var started = false;
        var whole = WholeSquares;
        var pixelsPerUnit = 0f;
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
                pixelsPerUnit = PixelsPerUnit();
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Alpha);
                Raylib.BeginShaderMode(_shader.Get());
                Rlgl.Begin(DrawMode.Quads);
            }

            foreach (ref readonly var p in effect.particles)
            {
                var color = GlSpace.Color(p.color);
                var center = GlSpace.Point(p.position);
                if (whole)
                {
                    Spot(center, right * p.size, up * p.size, color, 1f, octagon: false);
                    Drawn++;
                    continue;
                }

                // Half the square's diagonal holds the whole spot.
                var depth = Seen(frustum, eye, forward, p.position, p.size * 0.70710678f);
                if (color.A == 0 || depth <= 0f)
                {
                    continue;
                }

                var octagon = p.size * pixelsPerUnit >= OctagonPixels * depth;
                Spot(center, right * p.size, up * p.size, color, VisibleRadius(color.A), octagon);
                Drawn++;
                Octagons += octagon ? 1 : 0;
            }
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

    /// <summary>The pixels per unit of size at a distance of one, in the view rlgl draws with now.</summary>
    private static float PixelsPerUnit() => Rlgl.GetMatrixProjection().M22 * 0.5f * Raylib.GetRenderHeight();

    /// <summary>The distance in front of the camera of a ball (in the world) that the view sees some of, else 0.</summary>
    private static float Seen(in Frustum frustum, Vector3 eye, Vector3 forward, Vector3 center, float radius)
    {
        if (!frustum.Intersects(new Bounds(center, new Vector3(radius))))
        {
            return 0f;
        }

        return MathF.Max(Vector3.Dot(center - eye, forward), 1e-4f);
    }

    /// <summary>
    /// A spot with its square's half sides <paramref name="right"/> and <paramref name="up"/>, drawn out to
    /// <paramref name="reach"/> of them: as that square, or as the octagon round the same circle, in three quads
    /// that share their edges exactly (so no pixel is blended twice).
    /// </summary>
    private static void Spot(Vector3 center, Vector3 right, Vector3 up, Raylib_cs.Color color, float reach, bool octagon)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var r = right * reach;
        var u = up * reach;
        if (!octagon)
        {
            Corner(center - r + u, -reach, reach);
            Corner(center - r - u, -reach, -reach);
            Corner(center + r - u, reach, -reach);
            Corner(center + r + u, reach, reach);
            return;
        }

        // Counter-clockwise from the bottom of the right side, as the square's corners go.
        var cut = reach * OctagonCut;
        var rc = r * OctagonCut;
        var uc = u * OctagonCut;
        var v0 = center + r - uc;
        var v1 = center + r + uc;
        var v2 = center + rc + u;
        var v3 = center - rc + u;
        var v4 = center - r + uc;
        var v5 = center - r - uc;
        var v6 = center - rc - u;
        var v7 = center + rc - u;

        Corner(v7, cut, -reach);
        Corner(v0, reach, -cut);
        Corner(v1, reach, cut);
        Corner(v2, cut, reach);

        Corner(v6, -cut, -reach);
        Corner(v7, cut, -reach);
        Corner(v2, cut, reach);
        Corner(v3, -cut, reach);

        Corner(v5, -reach, -cut);
        Corner(v6, -cut, -reach);
        Corner(v3, -cut, reach);
        Corner(v4, -reach, cut);
    }

    private static void Corner(Vector3 p, float x, float y)
    {
        Rlgl.TexCoord2f(x, y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
