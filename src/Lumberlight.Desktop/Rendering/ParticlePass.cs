using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Draws every particle as a soft, camera-facing spot of its size and colour, all with one draw call from a vertex
/// buffer of the pass's own. Alpha-blended, without depth writes. The spot is solid to a quarter of its radius and
/// fades to clear at its edge; its shader works that out from the distance to the centre, which a software OpenGL
/// does faster than a filtered texture look-up.
/// A software OpenGL pays for every pixel a spot covers, seen or not, so each spot is drawn only as far out as it
/// changes the picture: a square round the circle outside which it is fainter than half a step of an 8-bit
/// colour. Spots that are wholly clear or wholly off screen are not drawn.
/// The spots are drawn as points, a vertex each: a software OpenGL works out every vertex and triangle on the
/// drawing thread, and the same spots as quads (two triangles each, six for an octagon) cost it about three times
/// as much there. The points are clipped by their centres, so they are drawn into a view widened by half the
/// largest one on every side (see <see cref="PointBuffer.Draw"/>). A frame with a spot larger
/// than the largest point the driver draws has its spots drawn as quads instead (octagons of three quads when
/// they are large on screen, which spares the pixels of the square's corners).
/// </summary>
internal sealed class ParticlePass : IDisposable
{
    private const string QuadVertex = """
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

    private const string QuadFragment = """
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

    // A point's texture coordinate holds the share of the radius it reaches out to and the spot's size. Where in the
    // spot a pixel is comes from the pixel's place and the spot's centre on screen (the view's box on screen given),
    // as exactly as a quad's corners give it. OpenGL draws a point at least a pixel across: what a smaller spot's
    // point covers beyond the spot is past its edge, clear.
    private const string PointVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 view;
        uniform float pixelsPerUnit;
        flat out vec2 center;
        flat out float scale;
        flat out vec4 tint;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            float pixels = vertexTexCoord.x * vertexTexCoord.y * pixelsPerUnit / gl_Position.w;
            gl_PointSize = pixels;
            center = view.xy + (gl_Position.xy / gl_Position.w * 0.5 + 0.5) * view.zw;
            scale = 2.0 * vertexTexCoord.x / pixels;
            tint = vertexColor;
        }
        """;

    private const string PointFragment = """
        #version 330
        flat in vec2 center;
        flat in float scale;
        flat in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec2 spot = (gl_FragCoord.xy - center) * scale;
            float fade = clamp((1.0 - length(spot)) * (4.0 / 3.0), 0.0, 1.0);
            finalColor = vec4(tint.rgb, tint.a * fade);
        }
        """;

    /// <summary>Spots at least this many pixels across are drawn as octagons when drawn as quads: the corners they leave out are worth their extra triangles.</summary>
    public const float OctagonPixels = 24f;

    // tan(22.5°): where an octagon round the unit circle, its sides facing the axes, meets the unit square's sides.
    private const float OctagonCut = 0.41421357f;

    // Pixels of room left below the largest point, for the shader's size coming out a little larger than this thread's.
    private const float PointMargin = 1f;

    private readonly LazyShader _quadShader = new(QuadVertex, QuadFragment);
    private readonly LazyShader _pointShader = new(PointVertex, PointFragment);
    private readonly GridQuads _quads = new();
    private readonly PointBuffer _points = new();
    private Spot[] _spots = new Spot[64];
    private int _spotCount;
    private int _pixelsPerUnitLocation = -1;
    private int _viewLocation = -1;
    // The largest point the driver draws, in pixels; 0 when it draws none, -1 before it is asked.
    private float _largestPoint = -1f;

    public int Drawn { get; private set; }

    /// <summary>Spots that are large enough to be drawn as octagons when drawn as quads, in the last draw (part of <see cref="Drawn"/>).</summary>
    public int Octagons { get; private set; }

    /// <summary>Whether the last draw drew its spots as points (else as quads).</summary>
    public bool DrewPoints { get; private set; }

    /// <summary>Draws every spot as its whole square quad, nothing trimmed or left out (for comparing pictures).</summary>
    internal bool WholeSquares { get; set; }

    /// <summary>The largest spot drawn as a point, in pixels across (larger ones make the frame draw quads); below 0 for the driver's own limit.</summary>
    internal float LargestPoint { get; set; } = -1f;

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
        var pixelsPerUnit = Collect(camera, effects, out var largest);
        DrawSpots(pixelsPerUnit, largest);
    }

    /// <summary>
    /// Draws one spot of no colour (nothing shows) as particles are drawn, in a camera's depth test, so that a
    /// software OpenGL makes now what it makes for the first particles drawn (about 8 ms on the first fire seen).
    /// </summary>
    public void WarmUp()
    {
        _spots[0] = new Spot(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, 0.01f, new Raylib_cs.Color(0, 0, 0, 0), 1f, false);
        _spotCount = 1;
        Rlgl.EnableDepthTest();
        DrawSpots(1f, 0.01f);
        Rlgl.DisableDepthTest();
        _spotCount = 0;
        DrewPoints = false;
    }

    private void DrawSpots(float pixelsPerUnit, float largest)
    {
        DrewPoints = false;
        if (_spotCount == 0)
        {
            return;
        }

        var limit = LargestPoint >= 0f ? LargestPoint : DriverLargestPoint() - PointMargin;
        if (!WholeSquares && largest <= limit)
        {
            DrawPoints(pixelsPerUnit, largest);
            return;
        }

        _quads.Clear();
        for (var i = 0; i < _spotCount; i++)
        {
            ref readonly var s = ref _spots[i];
            Quads(s.Center, s.Right, s.Up, s.Color, s.Reach, s.Octagon);
        }

        _quads.Upload();
        Begin();
        _quads.Draw(_quadShader.Get(), 0, 0, _quads.Count);
        End();
    }

    /// <summary>Compiles the shader programs now rather than at the first particles drawn.</summary>
    public void CompileShaders()
    {
        _ = _quadShader.Get();
        _ = _pointShader.Get();
    }

    public void Dispose()
    {
        _quads.Dispose();
        _points.Dispose();
        _quadShader.Dispose();
        _pointShader.Dispose();
    }

    /// <summary>
    /// The spots the camera sees, in drawing order, into <see cref="_spots"/>; returns the pixels per unit of size at
    /// a distance of one, and the largest spot's size on screen in <paramref name="largest"/>.
    /// </summary>
    private float Collect(Camera camera, IReadOnlyList<ParticleEffect> effects, out float largest)
    {
        Drawn = 0;
        Octagons = 0;
        _spotCount = 0;
        largest = 0f;
        var mask = camera.cullingMask;
        var frustum = Frustum.FromViewProjection(camera.viewProjectionMatrix);
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var right = GlSpace.Point(camera.transform.right) * 0.5f;
        var up = GlSpace.Point(camera.transform.up) * 0.5f;
        var whole = WholeSquares;
        var pixelsPerUnit = -1f;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.IsDestroyed || !effect.isActiveAndEnabled || effect.particleCount == 0
                || (mask & (1 << effect.gameObject.layer)) == 0)
            {
                continue;
            }

            if (pixelsPerUnit < 0f)
            {
                pixelsPerUnit = PixelsPerUnit();
            }

            foreach (ref readonly var p in effect.particles)
            {
                var color = GlSpace.Color(p.color);
                var center = GlSpace.Point(p.position);
                if (whole)
                {
                    Add(new Spot(center, right * p.size, up * p.size, p.size, color, 1f, false));
                    continue;
                }

                // Half the square's diagonal holds the whole spot; a spot of no size covers no pixel.
                var depth = Seen(frustum, eye, forward, p.position, p.size * 0.70710678f);
                if (color.A == 0 || depth <= 0f || !(p.size > 0f))
                {
                    continue;
                }

                var octagon = p.size * pixelsPerUnit >= OctagonPixels * depth;
                var reach = VisibleRadius(color.A);
                largest = MathF.Max(largest, p.size * reach * pixelsPerUnit / depth);
                Add(new Spot(center, right * p.size, up * p.size, p.size, color, reach, octagon));
                Octagons += octagon ? 1 : 0;
            }
        }

        Drawn = _spotCount;
        return pixelsPerUnit;
    }

    private void Add(in Spot spot)
    {
        if (_spotCount == _spots.Length)
        {
            Array.Resize(ref _spots, _spots.Length * 2);
        }

        _spots[_spotCount++] = spot;
    }

    private unsafe void DrawPoints(float pixelsPerUnit, float largest)
    {
        _points.Clear();
        for (var i = 0; i < _spotCount; i++)
        {
            ref readonly var s = ref _spots[i];
            _points.Add(new GridQuads.Vertex(s.Center, new Vector2(s.Reach, s.Size), s.Color));
        }

        var shader = _pointShader.Get();
        if (_pixelsPerUnitLocation < 0)
        {
            _pixelsPerUnitLocation = Raylib.GetShaderLocation(shader, "pixelsPerUnit");
            _viewLocation = Raylib.GetShaderLocation(shader, "view");
        }

        _points.Upload();
        Begin();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniform(_pixelsPerUnitLocation, &pixelsPerUnit, (int)ShaderUniformDataType.Float, 1);
        _points.Draw(shader, _viewLocation, (int)MathF.Ceiling(largest * 0.5f) + 2);
        End();
        DrewPoints = true;
    }

    private static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
    }

    private static void End()
    {
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The largest point size the driver draws, asked once (a window exists by the first draw).</summary>
    private unsafe float DriverLargestPoint()
    {
        if (_largestPoint < 0f)
        {
            _largestPoint = 0f;
            if (GlCalls.CanDrawPoints)
            {
                var range = stackalloc float[2];
                GlCalls.GetFloats(GlCalls.PointSizeRange, range);
                _largestPoint = float.IsFinite(range[1]) ? MathF.Max(range[1], 0f) : 0f;
            }
        }

        return _largestPoint;
    }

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
    private void Quads(Vector3 center, Vector3 right, Vector3 up, Raylib_cs.Color color, float reach, bool octagon)
    {
        var r = right * reach;
        var u = up * reach;
        if (!octagon)
        {
            _quads.Add(
                new(center - r + u, new Vector2(-reach, reach), color),
                new(center - r - u, new Vector2(-reach, -reach), color),
                new(center + r - u, new Vector2(reach, -reach), color),
                new(center + r + u, new Vector2(reach, reach), color));
            return;
        }

        // Counter-clockwise from the bottom of the right side, as the square's corners go.
        var cut = reach * OctagonCut;
        var rc = r * OctagonCut;
        var uc = u * OctagonCut;
        GridQuads.Vertex v0 = new(center + r - uc, new Vector2(reach, -cut), color);
        GridQuads.Vertex v1 = new(center + r + uc, new Vector2(reach, cut), color);
        GridQuads.Vertex v2 = new(center + rc + u, new Vector2(cut, reach), color);
        GridQuads.Vertex v3 = new(center - rc + u, new Vector2(-cut, reach), color);
        GridQuads.Vertex v4 = new(center - r + uc, new Vector2(-reach, cut), color);
        GridQuads.Vertex v5 = new(center - r - uc, new Vector2(-reach, -cut), color);
        GridQuads.Vertex v6 = new(center - rc - u, new Vector2(-cut, -reach), color);
        GridQuads.Vertex v7 = new(center + rc - u, new Vector2(cut, -reach), color);
        _quads.Add(v7, v0, v1, v2);
        _quads.Add(v6, v7, v2, v3);
        _quads.Add(v5, v6, v3, v4);
    }

    /// <summary>A spot as the frame draws it: its square's half sides in OpenGL's world, its size and how far out it is drawn.</summary>
    private readonly record struct Spot(Vector3 Center, Vector3 Right, Vector3 Up, float Size, Raylib_cs.Color Color, float Reach, bool Octagon);
}
