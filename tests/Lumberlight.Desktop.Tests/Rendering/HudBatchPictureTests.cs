/*
 * Builds small canvases of images and texts, draws them through UiPass into a real window and
 * compares the pixels read back from the screen. Most tests go through
 * AssertBatchedLooksAsInOrder, which draws one canvas with reordering off and then on, and returns
 * the draw counts for the test to check. The test of changes instead keeps one pass over several
 * frames and compares it with a fresh pass. Frame does the drawing for both, and the window is
 * shared by the tests, while the host with its items belongs to a single test.
 */
using System.Numerics;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Desktop.Ui;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Raylib_cs;
using Color = Lumberlight.Engine.Color;
using Image = Lumberlight.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>
/// The UI drawn in few runs (items joining earlier runs of their texture) against the same UI drawn strictly in
/// order, one run per change of texture: every pixel must be the same, whatever overlaps, turns or changes.
/// </summary>
public sealed class HudBatchPictureTests(RenderWindow window) : IClassFixture<RenderWindow>, IDisposable
{
    private const int W = RenderWindow.Width;
    private const int H = RenderWindow.Height;

    /// <summary>
    /// The host's screen has the window's size, so the layout fills the same area that is read
    /// back.
    /// </summary>
    private readonly GameHost _host = new() { ScreenWidth = W, ScreenHeight = H };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The seed fixes the whole scene, so a failing row can be repeated. The last row crowds 200
    /// items into the same area for many more overlaps.
    /// </summary>
    [DisplayTheory]
    [InlineData(1, 40)]
    [InlineData(2, 40)]
    [InlineData(3, 40)]
    [InlineData(4, 40)]
    [InlineData(5, 200)]
    public void OverlappingShapesAndTextsLookAsWhenDrawnInOrder(int seed, int count)
    {
        Assert.NotNull(window.Renderer);
        var canvas = AddCanvas();
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            AddRandomItem(canvas, random);
        }

        var (runs, orderedRuns) = AssertBatchedLooksAsInOrder($"seed {seed}");
        // Only an upper bound is possible here, as random overlaps may leave no item free to join
        // an earlier run.
        Assert.True(runs <= orderedRuns, $"{runs} draws, {orderedRuns} in order");
    }

    [DisplayFact]
    public void AShapeOverATextStaysOverItWithManyItemsElsewhereBetween()
    {
        // More items between than an earlier run is looked for among: the shape must not slip under the text.
        Assert.NotNull(window.Renderer);
        var canvas = AddCanvas();
        AddImage(canvas, ImageShape.Rectangle, new Vector2(10f, 10f), new Vector2(100f, 60f), new Color(0.2f, 0.2f, 0.8f));
        AddText(canvas, "Wood", new Vector2(10f, 10f), new Vector2(100f, 60f), Color.White);
        // Ten columns and ten rows, 16 apart: item 37 is in column 7 and row 3, at (262, 58). The
        // grid starts at x 150 while the text ends at 110, so no circle touches it.
        for (var i = 0; i < 100; i++)
        {
            AddImage(canvas, ImageShape.Circle, new Vector2(150f + (i % 10 * 16f), 10f + (i / 10 * 16f)), new Vector2(12f, 12f), new Color(1f, 0.5f, 0f));
        }

        AddImage(canvas, ImageShape.RoundedRectangle, new Vector2(30f, 20f), new Vector2(60f, 40f), new Color(0.9f, 0.1f, 0.1f, 0.8f));

        var (runs, _) = AssertBatchedLooksAsInOrder("the shape over the text");
        // Three is the fewest that keeps the picture right: shapes under the text, the text, and
        // the shape over it. Two would mean that the last shape had moved into a run before the
        // text.
        Assert.Equal(3, runs);
    }

    [DisplayFact]
    public void AHudOfPanelsIconsAndCountersTakesADrawForShapesAndOneForTexts()
    {
        Assert.NotNull(window.Renderer);
        var canvas = AddCanvas();
        for (var i = 0; i < 3; i++)
        {
            // Panels are 90 wide and 100 apart, so they never touch: the second spans 120 to 210,
            // with its icon from 125 to 155 and its counter from 160 to 210.
            var x = 20f + (i * 100f);
            AddImage(canvas, ImageShape.RoundedRectangle, new Vector2(x, 20f), new Vector2(90f, 40f), new Color(0f, 0f, 0f, 0.6f));
            AddImage(canvas, ImageShape.Circle, new Vector2(x + 5f, 25f), new Vector2(30f, 30f), new Color(1f, 0.6f, 0.1f));
            AddText(canvas, $"{i * 7}", new Vector2(x + 40f, 20f), new Vector2(50f, 40f), Color.White);
        }

        // The menu over it: a panel, a title, buttons with labels on them.
        AddImage(canvas, ImageShape.RoundedRectangle, new Vector2(60f, 70f), new Vector2(200f, 100f), new Color(0.1f, 0.1f, 0.1f, 0.9f));
        AddText(canvas, "Settings", new Vector2(60f, 70f), new Vector2(200f, 30f), Color.White);
        AddImage(canvas, ImageShape.RoundedRectangle, new Vector2(80f, 110f), new Vector2(160f, 24f), new Color(0.3f, 0.5f, 0.3f));
        AddText(canvas, "Sound: on", new Vector2(80f, 110f), new Vector2(160f, 24f), Color.White);
        AddImage(canvas, ImageShape.RoundedRectangle, new Vector2(80f, 140f), new Vector2(160f, 24f), new Color(1f, 0.6f, 0.2f));
        AddText(canvas, "Close", new Vector2(80f, 140f), new Vector2(160f, 24f), Color.Black);

        var (runs, _) = AssertBatchedLooksAsInOrder("HUD");
        // Two draws suffice because no shape covers an earlier text. The counters end at y 60 and
        // the menu starts at 70; the title ends at 100 and the buttons start at 110 and 140. All
        // shapes can therefore go first and all texts after them.
        Assert.Equal(2, runs);
    }

    [DisplayTheory]
    [InlineData("moved")]
    [InlineData("resized")]
    [InlineData("turned")]
    [InlineData("new text")]
    [InlineData("new characters")]
    [InlineData("font size")]
    [InlineData("alignment")]
    [InlineData("wrap")]
    [InlineData("fill")]
    [InlineData("recoloured")]
    [InlineData("shape")]
    [InlineData("corners and ring")]
    [InlineData("window resized")]
    [InlineData("menu opened")]
    [InlineData("menu closed")]
    public void AnItemThatChangesBetweenFramesIsDrawnAsItIsNow(string change)
    {
        Assert.NotNull(window.Renderer);
        var canvas = AddCanvas();
        var menu = AddImage(canvas, ImageShape.RoundedRectangle, new Vector2(40f, 30f), new Vector2(200f, 120f), new Color(0.1f, 0.1f, 0.1f, 0.9f));
        // The menu starts hidden except where the case is about closing it.
        menu.gameObject.SetActive(change == "menu closed");
        var panel = AddImage(canvas, ImageShape.RoundedRectangle, new Vector2(20f, 20f), new Vector2(120f, 50f), new Color(0.2f, 0.3f, 0.6f, 0.8f));
        var label = AddText(canvas, "Wood 3 of a long row", new Vector2(20f, 20f), new Vector2(120f, 50f), Color.White);
        var ring = AddImage(canvas, ImageShape.Ring, new Vector2(160f, 40f), new Vector2(80f, 80f), new Color(1f, 0.8f, 0.2f));
        var (image, text, ringImage) = (panel.GetComponent<Image>()!, label.GetComponent<Text>()!, ring.GetComponent<Image>()!);
        ringImage.fillMethod = FillMethod.Radial360;
        ringImage.fillAmount = 0.3f;
        var centred = AddText(canvas, "42", new Vector2(0f, 0f), new Vector2(60f, 30f), Color.White);
        // Anchored half way across the screen, this text shifts when the width changes, which
        // gives the resized window something to move.
        centred.SetAnchor(new Vector2(0.5f, 1f));
        centred.pivot = new Vector2(0.5f, 1f);
        using var kept = new UiPass();
        // Two frames before the change, so that whatever the pass keeps from frame to frame is in
        // place and has been used once.
        Frame(kept);
        var (before, _) = Frame(kept);

        // The labels must match the InlineData strings. A string without a case changes nothing
        // and fails at the last assertion.
        switch (change)
        {
            case "moved": panel.anchoredPosition = new Vector2(60f, 90f); label.anchoredPosition = new Vector2(60f, 90f); break;
            case "resized": panel.sizeDelta = new Vector2(150f, 60f); label.sizeDelta = new Vector2(70f, 60f); break;
            case "turned": panel.localRotationZ = 10f; label.localRotationZ = -20f; break;
            case "new text": text.text = "Wood 12 of a long row"; break;
            // The dash and the umlaut occur in none of the texts drawn before, so the kept pass
            // has to cope with characters new to it.
            case "new characters": text.text = "Holz – Äste"; break;
            case "font size": text.fontSize = 22f; break;
            case "alignment": text.alignment = TextAnchor.UpperRight; break;
            case "wrap": text.wrap = false; break;
            case "fill": ringImage.fillAmount = 0.8f; image.fillMethod = FillMethod.Horizontal; image.fillAmount = 0.5f; break;
            case "recoloured": image.color = new Color(0.9f, 0.2f, 0.2f, 0.5f); text.color = Color.Black; break;
            case "shape": image.shape = ImageShape.Circle; ringImage.shape = ImageShape.Circle; break;
            case "corners and ring": image.cornerRadius = 24f; ringImage.ringThickness = 20f; break;
            // Only the host's idea of the screen shrinks. The real window keeps its size, so the
            // pictures still have equally many pixels.
            case "window resized": _host.ScreenWidth = W - 60; _host.ScreenHeight = H - 40; break;
            case "menu opened": menu.gameObject.SetActive(true); break;
            case "menu closed": menu.gameObject.SetActive(false); break;
        }

        var (pixels, _) = Frame(kept);
        // A pass without earlier frames has nothing stale to show, which makes it the reference.
        using var fresh = new UiPass();
        var (expected, _) = Frame(fresh);
        AssertSame(expected, pixels, change);
        // Without this a case could pass for nothing: if the change were invisible, even an
        // outdated picture would equal the fresh one.
        Assert.False(before.AsSpan().SequenceEqual(pixels), $"{change}: the picture did not change");
    }

    /// <summary>
    /// Draws the canvas strictly in order and then batched, and asserts that both pictures are the same; the draws
    /// each took.
    /// </summary>
    private (int Runs, int OrderedRuns) AssertBatchedLooksAsInOrder(string what)
    {
        // Both passes are new and draw the same unchanged canvas, so the order of drawing is the
        // one intended difference.
        using var inOrder = new UiPass { Reorders = false };
        using var batched = new UiPass();
        var (expected, orderedRuns) = Frame(inOrder);
        var (pixels, runs) = Frame(batched);
        AssertSame(expected, pixels, what);
        return (runs, orderedRuns);
    }

    /// <summary>
    /// Expects two pictures of the same window and thus of equal length. Differing pixels are all
    /// counted, so that a failure tells a stray edge from a missing item.
    /// </summary>
    private static void AssertSame(RlColor[] expected, RlColor[] pixels, string what)
    {
        var differing = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            differing += expected[i].Equals(pixels[i]) ? 0 : 1;
        }

        Assert.True(differing == 0, $"{what}: {differing} pixels differ");
        // Two black pictures would be equal too, so at least one pixel must be lit.
        Assert.Contains(pixels, p => p.R + p.G + p.B > 0);
    }

    /// <summary>One frame of the host with only the UI, drawn by <paramref name="pass"/> on black.</summary>
    private (RlColor[] Pixels, int Runs) Frame(UiPass pass)
    {
        RlColor[] pixels = [];
        // The drawing runs as a callback inside the host's frame, and the picture is carried out
        // through the captured variable.
        _host.RunFrame(1f / 60f, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            pass.Draw(_host);
            // Raylib queues draws in a batch. Without this flush the last ones might not be on the
            // screen when it is read, and the reading has to come before EndDrawing swaps the
            // buffers.
            Rlgl.DrawRenderBatchActive();
            pixels = Pixels();
            Raylib.EndDrawing();
        });
        return (pixels, pass.DrawCalls);
    }

    private static unsafe RlColor[] Pixels()
    {
        var image = Raylib.LoadImageFromScreen();
        var colors = Raylib.LoadImageColors(image);
        // The colours lie in unmanaged memory, so they are copied to an array before being freed.
        // Image and colours are separate allocations and each needs its own unload.
        var pixels = new ReadOnlySpan<RlColor>(colors, image.Width * image.Height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return pixels;
    }

    private static Canvas AddCanvas()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Items keep their size in pixels whatever the screen size, so a resized window moves them
        // without scaling them.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        return canvas;
    }

    /// <summary>
    /// Every value comes from the one generator, so adding, removing or moving a call to it changes
    /// the scenes that all the seeds stand for.
    /// </summary>
    private static void AddRandomItem(Canvas canvas, Random random)
    {
        // Each item's corner falls on the screen, at least 40 and 30 short of the far edges, but
        // an item can be up to 100 by 70 and so run past them.
        var at = new Vector2(random.NextSingle() * (W - 40f), random.NextSingle() * (H - 30f));
        var size = new Vector2(10f + (random.NextSingle() * 90f), 10f + (random.NextSingle() * 60f));
        // Alpha runs from 0.3 to 1, so most overlaps blend and a wrong order shows in the pixels.
        var color = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 0.3f + (random.NextSingle() * 0.7f));
        RectTransform rect;
        if (random.Next(3) == 0)
        {
            rect = AddText(canvas, random.Next(2) == 0 ? "Wood 7" : "Bonfires 12\nleft", at, size, color);
            var text = rect.GetComponent<Text>()!;
            text.fontSize = 10f + (random.NextSingle() * 20f);
            text.alignment = (TextAnchor)random.Next(9);
            text.wrap = random.Next(2) == 0;
        }
        else
        {
            var shapes = new[] { ImageShape.Rectangle, ImageShape.RoundedRectangle, ImageShape.Circle, ImageShape.Ring, ImageShape.Arrow };
            rect = AddImage(canvas, shapes[random.Next(shapes.Length)], at, size, color);
            var image = rect.GetComponent<Image>()!;
            image.cornerRadius = random.NextSingle() * 20f;
            image.ringThickness = 2f + (random.NextSingle() * 10f);
            if (random.Next(3) == 0)
            {
                // The upper bound is exclusive: this gives 1, 2 or 3 and leaves out 0.
                image.fillMethod = (FillMethod)random.Next(1, 4);
                image.fillAmount = random.NextSingle();
                image.fillClockwise = random.Next(2) == 0;
                image.fillOrigin = (FillOrigin)random.Next(4);
            }
        }

        if (random.Next(4) == 0)
        {
            // Turns about the pivot, which AddRect puts at the item's corner, so the item swings
            // away from its place.
            rect.localRotationZ = random.NextSingle() * 360f;
        }
    }

    private static RectTransform AddImage(Canvas canvas, ImageShape shape, Vector2 at, Vector2 size, Color color)
    {
        var rect = AddRect(canvas, "Image", at, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.shape = shape;
        image.color = color;
        return rect;
    }

    /// <summary>
    /// Size and alignment are starting values that callers may override through the Text component.
    /// </summary>
    private static RectTransform AddText(Canvas canvas, string value, Vector2 at, Vector2 size, Color color)
    {
        var rect = AddRect(canvas, "Text", at, size);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = value;
        text.fontSize = 16f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = color;
        return rect;
    }

    /// <summary>
    /// With anchor and pivot both at zero, the position is that of the item's corner, counted from
    /// the canvas's corner, and sizeDelta is its full size. An image and a text given the same
    /// values therefore cover each other exactly.
    /// </summary>
    private static RectTransform AddRect(Canvas canvas, string name, Vector2 at, Vector2 size)
    {
        var rect = new GameObject(name, canvas.transform).AddComponent<RectTransform>();
        rect.SetAnchor(Vector2.Zero);
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return rect;
    }
}
