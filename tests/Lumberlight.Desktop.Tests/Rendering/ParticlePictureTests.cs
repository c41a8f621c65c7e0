using System.Numerics;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Rendering;

public sealed class ParticlePictureTests(RenderWindow window) : IClassFixture<RenderWindow>, IDisposable
{
    private const int W = RenderWindow.Width;
    private const int H = RenderWindow.Height;

    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [DisplayFact]
    public void AParticleIsASoftSpotSolidInTheMiddleFadingToClearAtItsEdge()
    {
        // One still particle 2 units across, 5 units ahead: about 31 pixels of radius (PerUnit) in a 180 pixel high window.
        CameraFacingTheOrigin(Color.Black);
        Glow(Vector3.Zero, size: 2f);

        var pixels = window.Frame(_host);

        RlColor At(float x, float y) => Pixel(pixels, x, y);

        // Solid orange within a quarter of the radius, half faded at five eighths, nothing past the edge.
        var middle = At(0.1f, 0.1f);
        Assert.True(middle.R >= 250 && Math.Abs(middle.G - 153) <= 3 && Math.Abs(middle.B - 51) <= 3, $"the middle is {middle}");
        foreach (var (x, y) in new[] { (0.625f, 0f), (0f, -0.625f), (-0.44f, 0.44f) })
        {
            var half = At(x, y);
            Assert.True(half.R is > 100 and < 155, $"at ({x}, {y}) of the radius the spot is {half}");
        }

        foreach (var (x, y) in new[] { (0.8f, 0.8f), (-0.8f, -0.8f), (1.1f, 0f), (0f, 1.1f) })
        {
            Assert.Equal(new RlColor(0, 0, 0, 255), At(x, y));
        }
    }

    [DisplayFact]
    public void NearerSolidsHideFartherSolidsAndParticlesWhateverOrderTheyAreDrawnIn()
    {
        // Left: a red box in front of a blue one (the blue one added first, then the other way round on the right);
        // in the middle a glow behind a green box, and at the top one in front of nothing. Each box shows its own
        // colour exactly, nothing of what is behind it.
        CameraFacingTheOrigin(new Color(0.2f, 0.2f, 0.2f));
        Box(new Vector3(-2.5f, 0f, 2f), Color.Blue, 1.5f);
        Box(new Vector3(-2.5f, 0f, 0f), Color.Red, 1f);
        Box(new Vector3(2.5f, 0f, 0f), Color.Red, 1f);
        Box(new Vector3(2.5f, 0f, 2f), Color.Blue, 1.5f);
        Box(new Vector3(0f, 0f, 0f), Color.Green, 1f);
        Glow(new Vector3(0f, 0f, 1f));
        Glow(new Vector3(0f, 1.8f, 0f));

        var pixels = window.Frame(_host);

        RlColor At(float x, float y) => Pixel(pixels, x, y);
        Assert.Equal(new RlColor(255, 0, 0, 255), At(-2.5f, 0f));
        Assert.Equal(new RlColor(255, 0, 0, 255), At(2.5f, 0f));
        Assert.Equal(new RlColor(0, 0, 255, 255), At(-2.5f, 0.6f));
        Assert.Equal(new RlColor(0, 255, 0, 255), At(0f, 0f));
        var glow = At(0f, 1.8f);
        Assert.True(glow.R > 200 && glow.B < 100, $"the glow in the open is {glow}");
    }

    [DisplayFact]
    public void SpotsDrawnTrimmedAndCulledLookExactlyAsTheirWholeSquares()
    {
        // Large and small, bright and barely there, close up, across the window's edges, beside it and behind the camera.
        CameraFacingTheOrigin(new Color(0.3f, 0.4f, 0.5f));
        Glow(Vector3.Zero, size: 4f, alpha: 0.28f);
        Glow(new Vector3(-2.5f, 1f, 0f), size: 3f, alpha: 3f / 255f);
        Glow(new Vector3(2.5f, -1f, 0f), size: 3f, alpha: 10f / 255f);
        Glow(new Vector3(1f, 1f, 0.5f), size: 2.5f, alpha: 0.6f);
        Glow(new Vector3(-0.3f, -0.2f, -4f), size: 0.5f, alpha: 0.9f);
        Glow(new Vector3(5.3f, 0.5f, 0f), size: 2f);
        Glow(new Vector3(-5.8f, 0f, 0f), size: 2f);
        Glow(new Vector3(0.5f, 3.4f, 0f), size: 2f);
        Glow(new Vector3(-1f, -2.9f, 0f), size: 1.5f, alpha: 0.5f);
        Glow(new Vector3(9f, 0f, 0f), size: 2f);
        Glow(new Vector3(0f, 0f, -7f), size: 2f);
        for (var i = 0; i < 12; i++)
        {
            Glow(new Vector3(-3f + (i * 0.5f), -1.5f, 0f), size: 0.1f + (i * 0.05f), alpha: 0.1f + (i * 0.075f));
        }

        var particles = window.Renderer.Particles;
        particles.WholeSquares = true;
        var whole = window.Frame(_host);
        particles.WholeSquares = false;
        var trimmed = window.Frame(_host);
        var drawn = particles.Drawn;
        var octagons = particles.Octagons;

        var background = new RlColor(77, 102, 128, 255);
        Assert.True(whole.Count(c => !Near(c, background, 2)) > 2000, "the spots show");
        Assert.Equal(21, drawn);
        Assert.True(octagons >= 4, $"{octagons} spots drawn as octagons");
        for (var i = 0; i < whole.Length; i++)
        {
            Assert.True(Near(whole[i], trimmed[i], 1), $"at ({i % W}, {i / W}) the whole square gives {whole[i]}, the trimmed one {trimmed[i]}");
        }
    }

    private static bool Near(RlColor a, RlColor b, int most) =>
        Math.Abs(a.R - b.R) <= most && Math.Abs(a.G - b.G) <= most && Math.Abs(a.B - b.B) <= most;

    private static void Box(Vector3 at, Color color, float size)
    {
        var go = new GameObject("Box");
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Flat") { color = color, unlit = true };
    }

    // Pixels per world unit on the plane through the origin, for the camera 5 units back with its 60° view.
    private static readonly float PerUnit = H / (2f * 5f * MathF.Tan(30f * MathF.PI / 180f));

    // The pixel at (x, y) world units from the middle of the window, on that plane.
    private static RlColor Pixel(RlColor[] pixels, float x, float y) =>
        pixels[((int)((H / 2f) - (y * PerUnit)) * W) + (int)((W / 2f) + (x * PerUnit))];

    private static void CameraFacingTheOrigin(Color background)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -5f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
    }

    private static void Glow(Vector3 at, float size = 0.8f, float alpha = 1f)
    {
        var effect = new GameObject("Glow").AddComponent<ParticleEffect>();
        effect.transform.position = at;
        effect.rateOverTime = 0f;
        effect.startSpeed = 0f;
        effect.shapeRadius = 0f;
        effect.startSize = size;
        effect.startLifetime = 100f;
        effect.startColor = new Color(1f, 0.6f, 0.2f, alpha);
        effect.Emit(1);
    }
}
