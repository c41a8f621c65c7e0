/*
 * Checks the pixels of single HUD shapes against geometry worked out here without the renderer.
 * AddShape builds a black scene with one white image, window.Frame renders it, and the test reads
 * back the pixels and the shape's screen rectangle. The full-shape test holds each pixel against
 * Distance and the lit count against AreaAndPerimeter; the radial test samples points along the
 * slice and bounds its lit area. Both helpers must treat a ring without a hole and an oversized
 * corner radius alike, or the two checks would disagree.
 */
using System.Numerics;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>The HUD's curved shapes drawn alone, white on black, against their true outlines.</summary>
public sealed class HudShapePictureTests(RenderWindow window) : IClassFixture<RenderWindow>, IDisposable
{
    private const int W = RenderWindow.Width;
    private const int H = RenderWindow.Height;

    // Off the pixel grid, so no shape lines up with it by luck.
    private static readonly Vector2 Offset = new(0.3f, 0.45f);

    /// <summary>
    /// xUnit makes a new instance for each case, so each starts with its own host, while the window
    /// is shared through the class fixture.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shape, width, height and parameter: the ring's thickness or the rectangle's corner radius.
    /// The edge cases are an ellipse (150 x 60), a ring too thick to have a hole (20 wide, 12
    /// thick) and a radius of 40 on a side of only 30.
    /// </summary>
    public static TheoryData<ImageShape, float, float, float> Shapes => new()
    {
        { ImageShape.Circle, 8f, 8f, 0f },
        { ImageShape.Circle, 23f, 23f, 0f },
        { ImageShape.Circle, 170f, 170f, 0f },
        { ImageShape.Circle, 150f, 60f, 0f },
        { ImageShape.Ring, 170f, 170f, 12f },
        { ImageShape.Ring, 36f, 36f, 3f },
        { ImageShape.Ring, 20f, 20f, 12f },
        { ImageShape.RoundedRectangle, 200f, 64f, 20f },
        { ImageShape.RoundedRectangle, 41f, 27f, 6f },
        { ImageShape.RoundedRectangle, 120f, 30f, 15f },
        { ImageShape.RoundedRectangle, 30f, 120f, 40f },
    };

    [DisplayTheory]
    [MemberData(nameof(Shapes))]
    public void AShapeCoversThePixelsOfItsTrueOutline(ImageShape shape, float width, float height, float parameter)
    {
        var rect = AddShape(shape, new Vector2(width, height), image =>
        {
            image.ringThickness = parameter;
            image.cornerRadius = parameter;
        });

        var pixels = window.Frame(_host);

        var box = rect.screenRect;
        var (lit, wrongInside, wrongOutside) = (0, 0, 0);
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // White on black makes one channel enough, and the middle of its range decides
                // between lit and clear.
                var on = pixels[(y * W) + x].R > 128;
                lit += on ? 1 : 0;
                // Measured from the pixel's centre, hence the added halves.
                var d = Distance(shape, box, parameter, new Vector2(x + 0.5f, y + 0.5f));
                // A pixel's centre is at most 0.71 from its corners, so beyond 0.75 the outline
                // can't cross the pixel and its state is certain. Pixels nearer than that are
                // judged only through the lit count.
                wrongInside += d < -0.75f && !on ? 1 : 0;
                wrongOutside += d > 0.75f && on ? 1 : 0;
            }
        }

        var (area, perimeter) = AreaAndPerimeter(shape, box, parameter);
        Assert.True(wrongInside == 0, $"{shape} {width}x{height}: {wrongInside} pixels well inside the outline are not drawn");
        Assert.True(wrongOutside == 0, $"{shape} {width}x{height}: {wrongOutside} pixels well outside the outline are drawn");
        // The allowance grows with the outline's length, since only edge pixels are in doubt. A
        // circle 8 wide has area 50 and perimeter 25, so it may be off by about 5.8 pixels.
        Assert.True(MathF.Abs(lit - area) <= 2f + (0.15f * perimeter), $"{shape} {width}x{height}: {lit} pixels drawn for an area of {area:0}");
    }

    [DisplayTheory]
    [InlineData(ImageShape.Ring, FillOrigin.Top, true, 0.25f, 270f)]
    [InlineData(ImageShape.Circle, FillOrigin.Bottom, false, 0.5f, 90f)]
    [InlineData(ImageShape.Circle, FillOrigin.Left, true, 0.6f, 180f)]
    public void APartialRadialFillShowsItsSlice(ImageShape shape, FillOrigin origin, bool clockwise, float amount, float start)
    {
        var rect = AddShape(shape, new Vector2(120f, 120f), image =>
        {
            image.ringThickness = 30f;
            image.fillMethod = FillMethod.Radial360;
            image.fillOrigin = origin;
            image.fillClockwise = clockwise;
            image.fillAmount = amount;
        });

        var pixels = window.Frame(_host);

        // Angles on screen, clockwise from pointing right; the slice runs from start over amount of the turn.
        var center = rect.screenRect.center;
        var sweep = amount * 360f;
        for (var angle = 0f; angle < 360f; angle += 10f)
        {
            var along = clockwise ? angle - start : start - angle;
            // The remainder keeps the sign of its dividend in C#, so a turn is added to bring it
            // into 0 to 360: angle 10 from start 270 clockwise gives -260, then 100.
            along = ((along % 360f) + 360f) % 360f;
            if (along < 4f || along > sweep - 4f)
            {
                continue;
            }

            var radians = angle * MathF.PI / 180f;
            // Rows count downwards, so a positive sine moves down and angles grow clockwise.
            // Radius 45 is midway between the ring's hole at 30 and its rim at 60.
            var p = center + (new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * 45f);
            var on = pixels[((int)p.Y * W) + (int)p.X].R > 128;
            Assert.True(on == along < sweep, $"{shape} at {angle} degrees ({along:0} into the slice of {sweep:0}) is {(on ? "drawn" : "clear")}");
        }

        var lit = pixels.Count(c => c.R > 128);
        // For the quarter ring the whole is about 8482, so some 2121 pixels are expected, give or
        // take 60.
        var whole = shape == ImageShape.Ring ? MathF.PI * ((60f * 60f) - (30f * 30f)) : MathF.PI * 60f * 60f;
        Assert.InRange(lit, (amount * whole) - 60f, (amount * whole) + 60f);
    }

    private RectTransform AddShape(ImageShape shape, Vector2 size, Action<Image> setUp)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -5f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Black;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Keeps canvas units equal to pixels, which the radii written into the radial test rely
        // on.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var go = new GameObject("Shape", canvas.transform);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.anchoredPosition = Offset;
        rect.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.shape = shape;
        image.color = Color.White;
        setUp(image);
        return rect;
    }

    /// <summary>Signed distance in pixels from the shape's true outline (negative inside).</summary>
    private static float Distance(ImageShape shape, UiRect box, float parameter, Vector2 p)
    {
        var half = box.size * 0.5f;
        var q = p - box.center;
        switch (shape)
        {
            case ImageShape.Ring:
                var outer = Ellipse(q, half);
                var hole = half - new Vector2(parameter);
                // Inside the ring means inside the rim and outside the hole, so the larger value
                // wins: midway through a band 12 thick both are -6. Without a hole the ring is a
                // full disc.
                return hole.X <= 0f || hole.Y <= 0f ? outer : MathF.Max(outer, -Ellipse(q, hole));
            case ImageShape.RoundedRectangle:
                // The radius can't exceed half the shorter side: 40 on a 30 x 120 box becomes 15.
                var r = MathF.Min(parameter, MathF.Min(half.X, half.Y));
                var d = Vector2.Abs(q) - (half - new Vector2(r));
                // The inner box has the corner arcs' centres as its corners. The first term counts
                // outside it, the second inside. At the middle of 200 x 64 with radius 20 this
                // gives 0 - 12 - 20 = -32, the way to the long sides.
                return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
            default:
                return Ellipse(q, half);
        }
    }

    /// <summary>Distance from an ellipse about the origin: exact for circles, a close estimate otherwise.</summary>
    private static float Ellipse(Vector2 q, Vector2 radii)
    {
        var k0 = (q / radii).Length();
        var k1 = (q / (radii * radii)).Length();
        // For a circle this reduces to length minus radius. At the centre k1 is zero, so the
        // shorter radius is returned instead of dividing by it.
        return k1 > 0f ? k0 * (k0 - 1f) / k1 : -MathF.Min(radii.X, radii.Y);
    }

    private static (float Area, float Perimeter) AreaAndPerimeter(ImageShape shape, UiRect box, float parameter)
    {
        var (a, b) = (box.width * 0.5f, box.height * 0.5f);
        float EllipseArea(float x, float y) => MathF.PI * x * y;
        // Ramanujan's approximation, which gives exactly 2πr when both radii are equal.
        float EllipsePerimeter(float x, float y) => MathF.PI * ((3f * (x + y)) - MathF.Sqrt(((3f * x) + y) * (x + (3f * y))));
        switch (shape)
        {
            case ImageShape.Ring:
                var (ha, hb) = (a - parameter, b - parameter);
                // A ring's two edges both add doubtful pixels, so their lengths are summed while
                // the hole's area is taken away.
                return ha <= 0f || hb <= 0f
                    ? (EllipseArea(a, b), EllipsePerimeter(a, b))
                    : (EllipseArea(a, b) - EllipseArea(ha, hb), EllipsePerimeter(a, b) + EllipsePerimeter(ha, hb));
            case ImageShape.RoundedRectangle:
                var r = MathF.Min(parameter, MathF.Min(a, b));
                // Each corner swaps a square of side r for a quarter disc. For 120 x 30 with
                // radius 15 the area is 3600 - 193 = 3407.
                return ((box.width * box.height) - ((4f - MathF.PI) * r * r), (2f * (box.width + box.height)) - ((8f - (2f * MathF.PI)) * r));
            default:
                return (EllipseArea(a, b), EllipsePerimeter(a, b));
        }
    }
}
