/*
 * Checks the renderer by its pictures: a test builds a small scene, has the shared window run a
 * frame, and compares chosen pixels of the 320 × 180 result with exact colours or with a second
 * picture of the same scene. Scene objects are made without naming a host, so a GameHost must
 * exist before the first of them; tests that compare scenes make their own hosts, the rest use the
 * one in the class. Small helpers place the camera and boxes and turn world points into pixel
 * indices, so camera pose and projection arithmetic must change together. The last tests read no
 * pixels but count the bytes allocated while drawing, after enough frames to warm up.
 */
using System.Numerics;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>
/// xUnit makes a new instance for each test, so each starts with an empty host, while the window
/// and its renderer come from the class fixture and carry their state from one test to the next.
/// Whatever a test sets on the window must therefore be put back or reset.
/// </summary>
public sealed class RendererTests(RenderWindow window) : IClassFixture<RenderWindow>, IDisposable
{
    private const int W = RenderWindow.Width;
    private const int H = RenderWindow.Height;

    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The two boxes check both axes of a left-handed view: a mirrored x would put red left of the
    /// middle, and a camera facing the other way would not see blue at z = 3.
    /// </summary>
    [DisplayFact]
    public void PlusXIsOnTheRightAndPlusZIsAheadForACameraLookingAlongZ()
    {
        // A mask of -1 has every bit set, so the camera draws every layer.
        AddCamera(depth: 0f, mask: -1);
        AddBox(new Vector3(2f, 0f, 0f), Color.Red);
        AddBox(new Vector3(0f, 0f, 3f), Color.Blue);

        var pixels = window.Frame(_host);

        // Pixels lie row by row, so the middle of the window is 90 × 320 + 160 = 28960. Red stands
        // at x = 2 and leaves this pixel to the blue box behind it.
        Assert.Equal(new RlColor(0, 0, 255, 255), pixels[(H / 2 * W) + (W / 2)]);
        var (redX, redCount) = MeanX(pixels, new RlColor(255, 0, 0, 255));
        Assert.True(redCount > 100, $"only {redCount} red pixels");
        // At z = 0 one unit is about 31 pixels, so the box at x = 2 is centred near column 222,
        // well past the limit of 192. The limit stays loose because perspective shows a side of
        // the box too.
        Assert.True(redX > W * 0.6f, $"red is centred at x = {redX} of {W}");
    }

    /// <summary>
    /// The green box is farther away than the blue one on the same line of sight. It can only win
    /// the middle pixel if the second camera drops the depth the first one wrote.
    /// </summary>
    [DisplayFact]
    public void ALaterCameraDrawsOverTheDepthOfEarlierOnes()
    {
        AddCamera(depth: 0f, mask: 1 << 0);
        var top = AddCamera(depth: 1f, mask: 1 << 5);
        // Clearing only depth keeps the first camera's colours. Without the depth clear, the blue
        // box at z = 0 would hide the green one at z = 4.
        top.clearFlags = CameraClearFlags.DepthOnly;
        AddBox(new Vector3(0f, 0f, 0f), Color.Blue);
        AddBox(new Vector3(0f, 0f, 4f), Color.Green, layer: 5);

        var pixels = window.Frame(_host);

        Assert.Equal(new RlColor(0, 255, 0, 255), pixels[(H / 2 * W) + (W / 2)]);
    }

    /// <summary>
    /// With the first camera off, the remaining one asks only for a depth clear, yet the old
    /// picture must not stay behind it.
    /// </summary>
    [DisplayFact]
    public void ALaterCameraClearsTheWindowWhenTheFirstOneIsNotDrawn()
    {
        var bottom = AddCamera(depth: 0f, mask: 1 << 0);
        bottom.backgroundColor = Color.Red;
        var top = AddCamera(depth: 1f, mask: 1 << 5);
        top.clearFlags = CameraClearFlags.DepthOnly;
        AddBox(new Vector3(0f, 0f, 4f), Color.Green, layer: 5);
        // Red is drawn twice before the camera goes, so that in a double-buffered window both
        // buffers hold it and a missing clear would show whichever buffer comes next.
        window.Frame(_host);
        window.Frame(_host);

        bottom.enabled = false;
        var pixels = window.Frame(_host);

        Assert.Equal(new RlColor(0, 255, 0, 255), pixels[(H / 2 * W) + (W / 2)]);
        // Index W + 1 is the second pixel of the second row: near the corner, away from the box,
        // so only background can be there.
        Assert.Equal(new RlColor(0, 0, 0, 255), pixels[W + 1]);
    }

    [DisplayFact]
    public void AClearStartedAheadOfAFrameLeavesNothingOfTheLastFrameAndGivesWayToANewColour()
    {
        var red = new RlColor(255, 0, 0, 255);
        var green = new RlColor(0, 255, 0, 255);
        var camera = AddCamera(depth: 0f, mask: -1);
        camera.backgroundColor = Color.Red;
        var box = AddBox(new Vector3(-2f, 0f, 0f), Color.Green);
        // The column of the box is measured here and looked up again once the box has moved. Its
        // centre is a mean over green pixels, so no projection has to be worked out for it.
        var (stood, _) = MeanX(window.Frame(_host), green);

        // The frame's clear is the one started ahead: where the box stood must be background again.
        window.Renderer.ClearAhead();
        box.transform.position = new Vector3(2f, 0f, 0f);
        var moved = window.Frame(_host);

        // The frame needs another colour than the clear started ahead: it clears again.
        window.Renderer.ClearAhead();
        // The order matters: the clear ahead is started while the camera still asks for red, and
        // only then does the colour change. Setting blue first would leave nothing for the
        // renderer to correct.
        camera.backgroundColor = Color.Blue;
        var recoloured = window.Frame(_host);

        var (x, count) = MeanX(moved, green);
        // The mean must lie past column 192, which shows that the box was drawn at its new place
        // and not only wiped from the old one.
        Assert.True(count > 100 && x > W * 0.6f, $"{count} green pixels centred at x = {x}");
        Assert.Equal(red, moved[(H / 2 * W) + (int)stood]);
        Assert.Equal(new RlColor(0, 0, 255, 255), recoloured[W + 1]);
        // The box has not moved since the previous picture, so its column still holds. Green here
        // shows that the second clear came before the box was drawn, not after it.
        Assert.Equal(green, recoloured[(H / 2 * W) + (int)x]);
    }

    /// <summary>
    /// The material is white, so the vertex colours alone decide what is seen.
    /// </summary>
    [DisplayFact]
    public void NewVertexColoursShowInTheNextFrameWithoutANewUpload()
    {
        AddCamera(depth: 0f, mask: -1);
        var box = AddBox(Vector3.Zero, Color.White);
        var mesh = box.GetComponent<MeshFilter>()!.sharedMesh!;
        mesh.SetColors(Color.Red);
        var before = window.Frame(_host);
        // Read after the first frame, so the comparison at the end covers just the second colour
        // change: it must reach the picture while the geometry version stays as it was.
        var geometry = mesh.GeometryVersion;

        mesh.SetColors(Color.Green);
        var after = window.Frame(_host);

        Assert.Equal(new RlColor(255, 0, 0, 255), before[(H / 2 * W) + (W / 2)]);
        Assert.Equal(new RlColor(0, 255, 0, 255), after[(H / 2 * W) + (W / 2)]);
        Assert.Equal(geometry, mesh.GeometryVersion);
    }

    [DisplayFact]
    public void ObjectsSharingAMeshShowWhereTheyAreNowWhenOneMovesIsFelledOrMoreComeIn()
    {
        // Their matrices stay on the GPU between frames: a move, a felled object or a batch outgrowing its buffer
        // must each show in the very next frame.
        AddCamera(depth: 0f, mask: -1);
        var shared = MeshBuilder.Box(0.5f);
        var material = new Material("Flat") { color = Color.Red, unlit = true };
        // Replaces the box's own mesh and material with the shared pair, so that the objects
        // differ only in their transforms and can be drawn as one batch.
        GameObject Add(Vector3 at)
        {
            var go = AddBox(at, Color.White);
            go.GetComponent<MeshFilter>()!.sharedMesh = shared;
            go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
            return go;
        }

        var left = Add(new Vector3(-2f, 0f, 0f));
        Add(new Vector3(0f, 0f, 0f));
        var right = Add(new Vector3(2f, 0f, 0f));
        var red = new RlColor(255, 0, 0, 255);
        var black = new RlColor(0, 0, 0, 255);

        var first = window.Frame(_host);
        Assert.Equal((red, red, red), (At(first, -2f, 0f), At(first, 0f, 0f), At(first, 2f, 0f)));

        left.transform.position = new Vector3(-2f, 1.5f, 0f);
        EngineObject.Destroy(right);
        var moved = window.Frame(_host);
        // The destroyed box on the right is left out here, because it goes only at the end of this
        // frame. The old place of the moved box must be black already.
        Assert.Equal((red, black, red), (At(moved, -2f, 1.5f), At(moved, -2f, 0f), At(moved, 0f, 0f)));

        // A destroyed object goes at the end of its frame.
        var felled = window.Frame(_host);
        Assert.Equal((red, red, black), (At(felled, -2f, 1.5f), At(felled, 0f, 0f), At(felled, 2f, 0f)));

        for (var i = 0; i < 12; i++)
        {
            // The twelve boxes fill two rows: i = 0 gives (-2.5, -1.5) and i = 11 gives (2.5,
            // -0.5). i / 6 is a whole-number division that yields the row, 0 or 1. Together with
            // the two boxes left there are now 14 objects, against three at the start.
            Add(new Vector3((i % 6) - 2.5f, (i / 6) - 1.5f, 0f));
        }

        var more = window.Frame(_host);
        // The corners of the new rows show that the batch grew to its full size, the box at (-2,
        // 1.5) that the older ones were kept, and the black point that the felled one did not come
        // back.
        Assert.Equal((red, red, red, black), (At(more, 2.5f, -0.5f), At(more, -2.5f, -1.5f), At(more, -2f, 1.5f), At(more, 2f, 0f)));
    }

    [DisplayFact]
    public void OpaqueObjectsShowTheirOwnShapeColourAndPlaceWhenObjectsDrawnBeforeThemGoOrChange()
    {
        // The opaque objects share one world-space buffer, rewritten only where something changed: an object
        // that goes shifts those after it, and a new colour, mesh or place must each show in the very next frame.
        AddCamera(depth: 0f, mask: -1);
        // Each box gets its own mesh and material from AddBox, so the later changes to one of them
        // cannot reach the others.
        var first = AddBox(new Vector3(-2f, 0f, 0f), Color.Red);
        var second = AddBox(new Vector3(0f, 0f, 0f), Color.Green);
        var third = AddBox(new Vector3(2f, 0f, 0f), Color.Blue);
        var (red, green, blue, black) = (new RlColor(255, 0, 0, 255), new RlColor(0, 255, 0, 255), new RlColor(0, 0, 255, 255), new RlColor(0, 0, 0, 255));

        var before = window.Frame(_host);
        Assert.Equal((red, green, blue), (At(before, -2f, 0f), At(before, 0f, 0f), At(before, 2f, 0f)));

        // A destroyed object goes at the end of its frame: the next one shifts the others.
        EngineObject.Destroy(first);
        window.Frame(_host);
        var shifted = window.Frame(_host);
        Assert.Equal((black, green, blue), (At(shifted, -2f, 0f), At(shifted, 0f, 0f), At(shifted, 2f, 0f)));

        // Only the colour inside the material changes. The renderer and its material reference
        // stay the same, so the change has to be noticed in the material itself.
        second.GetComponent<MeshRenderer>()!.sharedMaterial!.color = Color.White;
        var recoloured = window.Frame(_host);
        Assert.Equal((new RlColor(255, 255, 255, 255), blue), (At(recoloured, 0f, 0f), At(recoloured, 2f, 0f)));

        third.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.Sphere(0.9f, 24, 12);
        // The sphere of radius 0.9 spans y = 0.1 to 1.9 here, so the point (2, 0), where the box
        // was, must turn black while (2, 1.7) is covered.
        third.transform.position = new Vector3(2f, 1f, 0f);
        var after = window.Frame(_host);

        Assert.Equal((black, new RlColor(255, 255, 255, 255)), (At(after, -2f, 0f), At(after, 0f, 0f)));
        Assert.Equal((blue, black), (At(after, 2f, 1f), At(after, 2f, 0f)));
        // The sphere reaches beyond where the box was: its new shape is drawn, not the box's.
        Assert.Equal(blue, At(after, 2f, 1.7f));
    }

    [DisplayFact]
    public void WhatAVisibilityCallbackMovesOrTurnsJustBeforeDrawingShowsInThatFrame()
    {
        // The drawing passes over the renderers that the test before it found outside every view: one that a
        // callback of that test moves into view, or one that a camera the callback moves now sees, is drawn at once.
        var camera = AddCamera(depth: 0f, mask: -1);
        // Tested before the callers, so that the test has already passed them by when they move.
        var moved = AddBox(new Vector3(0f, 0f, -20f), Color.Green);
        var seenFromBehind = AddBox(new Vector3(2f, 0f, -20f), Color.Blue);
        var away = new Vector3(100f, 0f, 0f);
        var first = AddBox(away, Color.Red);
        var second = AddBox(away + Vector3.UnitY, Color.Red);
        // The callback runs when first comes into view. Both callers start 100 units to the side,
        // so neither callback fires in the first frame, which finds all four boxes outside the
        // view.
        first.AddComponent<WhenSeen>().act = () => moved.transform.position = new Vector3(-2f, 0f, 0f);
        // From z = -25 the camera looks along +z at the blue box at z = -20. That is again 5 units
        // ahead, the distance At works with, so the same pixel arithmetic holds after the move.
        second.AddComponent<WhenSeen>().act = () => camera.transform.position = new Vector3(0f, 0f, -25f);
        var (green, blue) = (new RlColor(0, 255, 0, 255), new RlColor(0, 0, 255, 255));
        window.Frame(_host);

        first.transform.position = new Vector3(0f, 1.5f, 0f);
        var afterMove = window.Frame(_host);
        Assert.Equal(green, At(afterMove, -2f, 0f));

        // At z = -40 the green box is behind the camera both before and after its move to z = -25.
        // The frame that follows records it as out of view before the second callback is set off.
        moved.transform.position = new Vector3(0f, 0f, -40f);
        window.Frame(_host);
        second.transform.position = new Vector3(0f, -1.5f, 0f);
        var afterTurn = window.Frame(_host);
        Assert.Equal(blue, At(afterTurn, 2f, 0f));
    }

    [DisplayFact]
    public void OpaqueObjectsOfMoreVerticesThanSixteenBitIndicesReachAreAllDrawn()
    {
        AddCamera(depth: 0f, mask: -1);
        var left = AddBox(new Vector3(-1.5f, 0f, 0f), Color.Red);
        var right = AddBox(new Vector3(1.5f, 0f, 0f), Color.Green);
        // Made after the two spheres, so its indices may come behind more vertices than 16 bits
        // can count. An index that wrapped round would draw parts of a sphere instead of this box.
        var small = AddBox(new Vector3(0f, 1.5f, 0f), Color.Blue);
        foreach (var go in new[] { left, right })
        {
            // About 40,000 vertices each: the two do not fit one 16-bit index range.
            go.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.Sphere(0.5f, 250, 160);
        }

        var pixels = window.Frame(_host);

        // Keeps the test meaningful: should the sphere builder ever make fewer vertices, the two
        // could fit into 65,536 and the test would pass without reaching the limit.
        Assert.True(MeshBuilder.Sphere(0.5f, 250, 160).vertexCount * 2 > ushort.MaxValue + 1);
        Assert.Equal(
            (new RlColor(255, 0, 0, 255), new RlColor(0, 255, 0, 255), new RlColor(0, 0, 255, 255)),
            (At(pixels, -1.5f, 0f), At(pixels, 1.5f, 0f), At(pixels, 0f, 1.5f)));
    }

    /// <summary>
    /// With a pitch of 45° and a view 60° high, even the top row looks 15° below the horizon, so
    /// every ray meets the ground plane. From a height of 6 the middle of that row lands about 22
    /// units ahead, well inside the 120-unit ground.
    /// </summary>
    [DisplayFact]
    public void AGroundFarLargerThanTheViewCoversEveryPixelThatSeesIt()
    {
        // Only the pieces of a large mesh that the camera sees are sent: none it sees may be left out, wherever
        // the ground is placed and turned.
        var camera = AddCamera(depth: 0f, mask: -1);
        camera.transform.position = new Vector3(3f, 6f, -4f);
        camera.transform.rotation = Rotations.Euler(45f, 0f, 0f);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(10f, 0f, 20f);
        ground.transform.rotation = Rotations.Euler(0f, 30f, 0f);
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(120f, 120f, 60);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("Flat") { color = Color.Red, unlit = true };

        // The three views stand at different places and face different ways over a ground that is
        // itself turned by 30°, so a test of the pieces that ignored either rotation would leave
        // holes in one of them.
        foreach (var (position, pitch, yaw) in new[] { (new Vector3(3f, 6f, -4f), 45f, 0f), (new Vector3(-15f, 5f, 35f), 45f, 135f), (new Vector3(35f, 3f, 10f), 45f, -100f) })
        {
            camera.transform.position = position;
            camera.transform.rotation = Rotations.Euler(pitch, yaw, 0f);
            var pixels = window.Frame(_host);

            var red = new RlColor(255, 0, 0, 255);
            var missing = pixels.Count(p => !p.Equals(red));
            Assert.True(missing == 0, $"{missing} pixels do not show the ground from {position}");
        }
    }

    /// <summary>
    /// The same coloured square is drawn once as a single mesh and once as 2 × 2 cells, and the
    /// pictures are compared pixel by pixel with some room for rounding and edges.
    /// </summary>
    [DisplayFact]
    public void GridCellsDrawnAsOneTextureLookLikeTheSameGridDrawnAsAMesh()
    {
        var whole = RenderGrid(cells: 1);
        var tiled = RenderGrid(cells: 2);

        var differing = 0;
        var covered = 0;
        for (var i = 0; i < whole.Length; i++)
        {
            var (a, b) = (whole[i], tiled[i]);
            // Blue is left out of the sum because it is the same over the whole grid; red and
            // green grow with x and z, while the background has none.
            covered += a.R + a.G > 0 ? 1 : 0;
            var diff = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            differing += diff > 4 ? 1 : 0;
        }

        // Guards against two empty pictures agreeing. The grid is about 156 pixels square, some
        // 24,000 of the 57,600 pixels, against a limit of 14,400.
        Assert.True(covered > whole.Length / 4, $"the grid covers only {covered} pixels");
        // Up to 287 pixels may differ by more than 4 steps of 255 in a channel.
        Assert.True(differing < whole.Length / 200, $"{differing} pixels differ");
    }

    [DisplayFact]
    public void FogCellsOfOneColourAndClearCellsLookTheSameAsTheFogDrawnWhole()
    {
        // Deep fog everywhere but round a light at (1, 1), clear there and shading off at its edge. In 6 × 6 cells
        // most are of one colour (drawn without the texture), four wholly clear (left out), the rest varied; in
        // 2 × 2 cells every cell is varied and the texture is drawn on one quad.
        static Color Fog(Vector3 p)
        {
            var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(1f, 1f));
            // The alpha is 0 up to 1.6 units from the light and rises to 0.9 at 2.5 units. The
            // four cells round (1, 1) reach at most 1.41 units from it, so they are wholly clear.
            var a = Math.Clamp((d - 1.6f) / 0.9f, 0f, 1f) * 0.9f;
            return new Color(0.2f, 0.15f, 0.4f, a);
        }

        var whole = RenderGrid(cells: 2, Fog, background: Color.Green);
        var tiled = RenderGrid(cells: 6, Fog, background: Color.Green);

        var differing = 0;
        for (var i = 0; i < whole.Length; i++)
        {
            var (a, b) = (whole[i], tiled[i]);
            var diff = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            differing += diff > 2 ? 1 : 0;
        }

        Assert.True(differing < whole.Length / 500, $"{differing} pixels differ");

        // The camera looks down at the grid's middle: world x goes right, z up the window, 6 units across the height.
        var light = Pixel(tiled, new Vector2(1f, 1f));
        var far = Pixel(tiled, new Vector2(-2f, -2f));
        Assert.Equal(new RlColor(0, 255, 0, 255), light);
        // Point (-2, -2) is 4.24 units from the light, so the alpha is 0.9. Over pure green that
        // gives G of about 0.9 × 38 + 0.1 × 255 = 60 and B of about 0.9 × 102 = 92.
        Assert.True(far.G < 80 && far.B > far.G, $"the fog away from the light is {far}");
    }

    [DisplayFact]
    public void FogCellsRecolouredOverFramesLookTheSameAsTheFogDrawnAfresh()
    {
        // The fog's texture takes only the cells whose colours changed: first one cell in deep fog gets a spot of
        // light inside it (one cell sent, it stops being of one colour), then the light moves (many cells, some
        // becoming clear or of one colour). Each picture must equal the same colours drawn by a new renderer.
        static Func<Vector3, Color> Fog(Vector2 light, Vector2? spot) => p =>
        {
            var at = new Vector2(p.X, p.Z);
            var a = Math.Clamp((Vector2.Distance(at, light) - 1.2f) / 0.9f, 0f, 1f) * 0.9f;
            if (spot is { } s)
            {
                // The spot is clear at its centre and gone 0.3 units away. Set on a cell's centre,
                // with vertices 0.25 apart, it changes only the middle vertex and its four
                // nearest, none on the cell's edge, so the neighbouring cells stay as they were.
                a *= Math.Clamp(Vector2.Distance(at, s) / 0.3f, 0f, 1f);
            }

            return new Color(0.2f, 0.15f, 0.4f, a);
        };

        var steps = new[]
        {
            Fog(new Vector2(1f, 1f), null),
            Fog(new Vector2(1f, 1f), new Vector2(-2.5f, -2.5f)),
            Fog(new Vector2(-1f, 0.5f), null),
            Fog(new Vector2(-1f, 0.5f), new Vector2(1.5f, -1.5f)),
        };

        var kept = new List<(RlColor[] Pixels, int Changed)>();
        // This host is disposed before the fresh pictures are made below, since RenderGrid opens a
        // host of its own. Only the pixels are kept for the comparison.
        using (var host = new GameHost())
        {
            var camera = AddCamera(depth: 0f, mask: -1);
            camera.backgroundColor = Color.Green;
            camera.transform.position = new Vector3(0f, 6f, 0f);
            camera.transform.rotation = Rotations.Euler(90f, 0f, 0f);
            var cells = AddGrid(6, steps[0]);
            // Draws the first colours, so that the later steps change a fog that is already there
            // instead of building one.
            window.Frame(host);
            for (var step = 1; step < steps.Length; step++)
            {
                var changed = 0;
                foreach (var (mesh, center) in cells)
                {
                    changed += Recolor(mesh, center, steps[step]) ? 1 : 0;
                }

                // At least one of the 36 cells must change and at least one must not. With none or
                // all of them changed, the step would not test a partial update.
                Assert.InRange(changed, 1, cells.Count - 1);
                kept.Add((window.Frame(host), changed));
            }
        }

        for (var step = 1; step < steps.Length; step++)
        {
            // Step 0 is only the starting state and was not kept, so step 1 is found at index 0.
            var (pixels, changed) = kept[step - 1];
            var fresh = RenderGrid(6, steps[step], Color.Green);
            var differing = 0;
            for (var i = 0; i < pixels.Length; i++)
            {
                var (a, b) = (pixels[i], fresh[i]);
                differing += Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 2 ? 1 : 0;
            }

            Assert.True(differing == 0, $"step {step} ({changed} cells recoloured): {differing} pixels differ from the fog drawn afresh");
        }
    }

    [DisplayTheory]
    [InlineData("a cell moved off the lattice")]
    [InlineData("the whole fog moved with its parent")]
    [InlineData("a cell took an opaque material")]
    [InlineData("the fog's material stopped blending")]
    [InlineData("a cell switched off")]
    [InlineData("a cell's object went inactive")]
    [InlineData("a cell's mesh was replaced by a smaller one")]
    [InlineData("a cell took another see-through material")]
    [InlineData("a cell's materials were written into")]
    public void FogCellsThatMoveChangeMaterialOrGoShowSoInTheNextFrame(string change)
    {
        // Steady frames keep the fog sorted into its texture as it was; a change to one of its cells (or to what
        // they hang from) must show at once, as the same scene drawn by a renderer that never saw it before.
        static Color Fog(Vector3 p) => new(0.2f, 0.15f, 0.4f, Math.Clamp((p.X + 3f) / 6f, 0.1f, 0.9f));

        var solid = new Material("Solid") { color = Color.Red, unlit = true };
        void Apply(Transform root)
        {
            // Children are made row by row, so 14 = 2 × 6 + 2 is the third cell of the third row,
            // centred at (-0.5, 0, -0.5).
            var cell = root.GetChild(14).gameObject;
            switch (change)
            {
                case "a cell moved off the lattice":
                    // The shift is no multiple of the cell size of 1 or of the vertex spacing of
                    // 0.25, so the cell cannot fall back onto the lattice.
                    cell.transform.position += new Vector3(0.37f, 0f, 0.21f);
                    break;
                case "the whole fog moved with its parent":
                    root.position = new Vector3(0.5f, 0f, 0.25f);
                    break;
                case "a cell took an opaque material":
                    cell.GetComponent<MeshRenderer>()!.sharedMaterial = solid;
                    break;
                case "the fog's material stopped blending":
                    // AddGrid gives all cells one material, so this changes the whole fog and not
                    // just the one cell.
                    cell.GetComponent<MeshRenderer>()!.sharedMaterial!.alphaBlended = false;
                    break;
                case "a cell's mesh was replaced by a smaller one":
                    cell.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.Plane(0.6f, 0.6f, 4);
                    break;
                case "a cell took another see-through material":
                    cell.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Mist", alphaBlended: true) { color = Color.Red, unlit = true };
                    break;
                case "a cell's materials were written into":
                    // Writes into the array without going through a setter of the renderer, so the
                    // change can only be noticed by looking at the array's contents.
                    cell.GetComponent<MeshRenderer>()!.sharedMaterials[0] = solid;
                    break;
                case "a cell switched off":
                    cell.GetComponent<MeshRenderer>()!.enabled = false;
                    break;
                // Takes the case of the cell's object going inactive, and also any text that
                // matches no case above, so a new InlineData needs its own case.
                default:
                    cell.SetActive(false);
                    break;
            }
        }

        RlColor[] before, after;
        using (var host = new GameHost())
        {
            var root = Scene(Fog);
            // The first frame builds the fog and the second is a steady one, so the change meets a
            // renderer that is already reusing what it has.
            window.Frame(host);
            before = window.Frame(host);
            Apply(root);
            after = window.Frame(host);
        }

        RlColor[] fresh;
        using (var host = new GameHost())
        {
            // The change is made before the first frame, so this picture cannot hold anything left
            // over from the unchanged fog.
            Apply(Scene(Fog));
            fresh = window.Frame(host);
        }

        static int Differing(RlColor[] x, RlColor[] y) =>
            x.Zip(y).Count(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))) > 2);

        // If the change made no visible difference, a renderer that ignored it would pass the next
        // check as well.
        Assert.True(Differing(before, fresh) > 0, "the change shows nothing");
        var stale = Differing(after, fresh);
        Assert.True(stale == 0, $"{stale} pixels differ from the scene drawn afresh after {change}");

        Transform Scene(Func<Vector3, Color> colorAt)
        {
            var camera = AddCamera(depth: 0f, mask: -1);
            camera.backgroundColor = Color.Green;
            camera.transform.position = new Vector3(0f, 6f, 0f);
            camera.transform.rotation = Rotations.Euler(90f, 0f, 0f);
            var root = new GameObject("Fog").transform;
            AddGrid(6, colorAt, root);
            return root;
        }
    }

    [DisplayFact]
    public void HudShapesBetweenTextsKeepTheirExactColours()
    {
        // Shapes share one draw with the texts round them (their white comes from the font's texture): a shape
        // drawn from anything but pure white would come out darker or see-through.
        AddCamera(depth: 0f, mask: -1);
        var canvas = new GameObject("Canvas").AddComponent<Lumberlight.Engine.UI.Canvas>();
        var rects = new List<Lumberlight.Engine.UI.RectTransform>();
        var shapes = new (Lumberlight.Engine.UI.ImageShape Shape, float X, Color Color)[]
        {
            (Lumberlight.Engine.UI.ImageShape.Circle, 0.15f, new Color(1f, 0f, 0f)),
            (Lumberlight.Engine.UI.ImageShape.Arrow, 0.4f, new Color(0f, 0f, 1f)),
            (Lumberlight.Engine.UI.ImageShape.RoundedRectangle, 0.65f, new Color(1f, 1f, 0f)),
            (Lumberlight.Engine.UI.ImageShape.Rectangle, 0.9f, new Color(0f, 1f, 1f)),
        };
        // Labels and shapes are made in turn, so that each shape comes between texts in the
        // drawing order.
        foreach (var (shape, x, color) in shapes)
        {
            var label = new GameObject("Label", canvas.transform);
            label.AddComponent<Lumberlight.Engine.UI.RectTransform>().SetAnchor(new Vector2(x, 0.15f));
            label.AddComponent<Lumberlight.Engine.UI.Text>().text = "Wood 7";
            var go = new GameObject("Shape", canvas.transform);
            var rect = go.AddComponent<Lumberlight.Engine.UI.RectTransform>();
            var image = go.AddComponent<Lumberlight.Engine.UI.Image>();
            image.shape = shape;
            image.color = color;
            rect.SetAnchor(new Vector2(x, 0.5f));
            rect.sizeDelta = new Vector2(120f, 120f);
            rects.Add(rect);
        }

        var pixels = window.Frame(_host);

        for (var i = 0; i < shapes.Length; i++)
        {
            // The arrow's head is right of its middle.
            var (shape, _, color) = shapes[i];
            // The place is taken from the laid-out rectangle and not from the size of 120, so it
            // holds whatever scale the canvas applies.
            var box = rects[i].screenRect;
            var px = (int)(box.center.X + (shape == Lumberlight.Engine.UI.ImageShape.Arrow ? 0.2f * box.width : 0f));
            // The channels are all 0 or 1, so the casts give exactly 0 or 255 and the comparison
            // needs no tolerance.
            var expected = new RlColor((byte)(color.r * 255), (byte)(color.g * 255), (byte)(color.b * 255), (byte)255);
            // The shape is compared along with the colour so that a failure names the shape that
            // went wrong.
            Assert.Equal((shape, expected), (shape, pixels[(H / 2 * W) + px]));
        }
    }

    [DisplayFact]
    public void DrawingSteadyFramesOfEveryKindAllocatesNothing()
    {
        AddCamera(depth: 0f, mask: -1);
        var shared = MeshBuilder.Box(0.3f);
        var material = new Material("Solid");
        for (var i = 0; i < 20; i++)
        {
            var go = AddBox(new Vector3((i % 5) - 2f, (i / 5) - 1.5f, 2f), Color.White);
            go.GetComponent<MeshFilter>()!.sharedMesh = shared;
            go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        }

        var fog = new Material("Fog", alphaBlended: true) { unlit = true };
        var cells = new List<Mesh>();
        for (var i = 0; i < 4; i++)
        {
            var cell = new GameObject("Cell");
            cell.transform.position = new Vector3((i % 2) - 0.5f, 0f, (i / 2) - 0.5f);
            var mesh = MeshBuilder.Plane(1f, 1f, 4);
            cells.Add(mesh);
            cell.AddComponent<MeshFilter>().sharedMesh = mesh;
            cell.AddComponent<MeshRenderer>().sharedMaterial = fog;
        }

        var effect = new GameObject("Sparks").AddComponent<Lumberlight.Engine.Particles.ParticleEffect>();
        // 200 a second living 0.5 seconds level off at about 100 particles. At 1/60 second a frame
        // that takes 30 frames, so the number is steady before the counting starts.
        effect.rateOverTime = 200f;
        effect.startLifetime = 0.5f;
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        var canvas = new GameObject("Canvas").AddComponent<Lumberlight.Engine.UI.Canvas>();
        var label = new GameObject("Label", canvas.transform).AddComponent<Lumberlight.Engine.UI.Text>();
        label.text = "Bonfires: 3";
        var ring = new GameObject("Ring", canvas.transform).AddComponent<Lumberlight.Engine.UI.Image>();
        ring.shape = Lumberlight.Engine.UI.ImageShape.Ring;
        ring.fillMethod = Lumberlight.Engine.UI.FillMethod.Radial360;
        ring.fillAmount = 0.6f;

        // Buffers may grow and code may be compiled during these 60 frames. They go through the
        // ten-frame cycle of fog colours six times, so the counted frames bring no new fog state.
        for (var frame = 0; frame < 60; frame++)
        {
            Step(frame, cells, trail);
        }

        // The window only ever adds to this count, also across tests, so it must be set to zero
        // right before the frames that matter.
        window.DrawAllocatedBytes = 0;
        for (var frame = 60; frame < 120; frame++)
        {
            Step(frame, cells, trail);
        }

        Assert.Equal(0, window.DrawAllocatedBytes);
    }

    [DisplayFact]
    public void DrawingFramesWhereTheCameraHudAndParticlesChangeEveryFrameAllocatesNothing()
    {
        // What the steady frames above keep from frame to frame is made anew here each frame: the camera moves (the
        // mesh pass tests every renderer), the HUD's bar and counter change (laid out again), the spots are quads.
        var camera = AddCamera(depth: 0f, mask: -1);
        var material = new Material("Solid");
        for (var i = 0; i < 20; i++)
        {
            AddBox(new Vector3((i % 5) - 2f, (i / 5) - 1.5f, 2f), Color.White).GetComponent<MeshRenderer>()!.sharedMaterial = material;
        }

        var glass = AddBox(new Vector3(0f, 0f, 1f), Color.White);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Glass", alphaBlended: true) { color = new Color(1f, 1f, 1f, 0.5f) };
        var effect = new GameObject("Embers").AddComponent<Lumberlight.Engine.Particles.ParticleEffect>();
        effect.rateOverTime = 200f;
        effect.startLifetime = 0.5f;
        effect.startSize = 0.6f;
        var canvas = new GameObject("Canvas").AddComponent<Lumberlight.Engine.UI.Canvas>();
        var label = new GameObject("Label", canvas.transform).AddComponent<Lumberlight.Engine.UI.Text>();
        var bar = new GameObject("Bar", canvas.transform).AddComponent<Lumberlight.Engine.UI.Image>();
        bar.shape = Lumberlight.Engine.UI.ImageShape.RoundedRectangle;
        bar.fillMethod = Lumberlight.Engine.UI.FillMethod.Horizontal;
        // The ten texts come round every 10 frames and the bar's fill every 50, so the first 60
        // frames have shown each of them before counting begins.
        var counts = Enumerable.Range(0, 10).Select(i => "Bonfires: " + i).ToArray();
        // With the largest point size at 0 the particles cannot be drawn as points and must take
        // the path through quads; the check of DrewPoints below confirms it.
        window.Renderer.Particles.LargestPoint = 0f;
        try
        {
            for (var frame = 0; frame < 120; frame++)
            {
                if (frame == 60)
                {
                    window.DrawAllocatedBytes = 0;
                }

                camera.transform.position = new Vector3(0.2f * MathF.Sin(frame * 0.1f), 0f, -5f);
                label.text = counts[frame % counts.Length];
                bar.fillAmount = (frame % 50) / 50f;
                window.DrawFrame(_host);
            }

            Assert.False(window.Renderer.Particles.DrewPoints);
            Assert.Equal(0, window.DrawAllocatedBytes);
        }
        finally
        {
            // The renderer outlives this test, so the value is put back even when an assertion
            // fails; otherwise later tests in the class would draw their particles as quads too.
            window.Renderer.Particles.LargestPoint = -1f;
        }
    }

    /// <summary>
    /// Recolours the fog cells and moves the trail round a circle before drawing. These changes
    /// happen outside the part the window measures, so what they allocate is not counted.
    /// </summary>
    private void Step(int frame, List<Mesh> cells, TrailRenderer trail)
    {
        foreach (var mesh in cells)
        {
            mesh.SetColors(new Color(0.1f, 0.1f, 0.2f, (frame % 10) / 10f));
        }

        trail.transform.position = new Vector3(MathF.Sin(frame * 0.1f), MathF.Cos(frame * 0.1f), 1f);
        window.DrawFrame(_host);
    }

    /// <summary>The pixel over the point (x, z) of the ground in a <see cref="RenderGrid"/> picture.</summary>
    private static RlColor Pixel(RlColor[] pixels, Vector2 ground)
    {
        // The camera is 6 units up with a 60° view, so the height of the window spans 2 × 6 × tan
        // 30° = 6.93 units, about 26 pixels each. Point (1, 1) falls on column 185 and row 64; z
        // is subtracted because row 0 is at the top.
        var perUnit = H / (2f * 6f * MathF.Tan(30f * MathF.PI / 180f));
        var x = (int)((W / 2f) + (ground.X * perUnit));
        var y = (int)((H / 2f) - (ground.Y * perUnit));
        return pixels[(y * W) + x];
    }

    /// <summary>
    /// A 6 × 6 grid at y = 0 seen from above, as one mesh or as cells × cells meshes, coloured by position (or by
    /// <paramref name="colorAt"/>), over a background of <paramref name="background"/>.
    /// </summary>
    private RlColor[] RenderGrid(int cells, Func<Vector3, Color>? colorAt = null, Color? background = null)
    {
        // Made before the camera and the grid, so that they belong to this host and not to the one
        // of the test class. It is disposed on return, which leaves nothing behind for the next
        // picture.
        using var host = new GameHost();
        var camera = AddCamera(depth: 0f, mask: -1);
        camera.backgroundColor = background ?? Color.Black;
        camera.transform.position = new Vector3(0f, 6f, 0f);
        camera.transform.rotation = Rotations.Euler(90f, 0f, 0f);
        AddGrid(cells, colorAt);
        return window.Frame(host);
    }

    /// <summary>A 6 × 6 grid at y = 0 of cells × cells alpha-blended meshes; each mesh with its centre.</summary>
    private static List<(Mesh Mesh, Vector3 Center)> AddGrid(int cells, Func<Vector3, Color>? colorAt, Transform? parent = null)
    {
        var material = new Material("Grid", alphaBlended: true) { unlit = true };
        var size = 6f / cells;
        var made = new List<(Mesh, Vector3)>();
        for (var cz = 0; cz < cells; cz++)
        {
            for (var cx = 0; cx < cells; cx++)
            {
                // Centres the cells on the origin: six cells give centres from -2.5 to 2.5, two
                // cells give -1.5 and 1.5.
                var center = new Vector3(((cx + 0.5f) * size) - 3f, 0f, ((cz + 0.5f) * size) - 3f);
                // Edge length over divisions stays at 0.25 for each way of cutting the grid (6 /
                // 24, 3 / 12, 1 / 4), so colours are taken at the same points. This holds only
                // while cells divides 24.
                var mesh = MeshBuilder.Plane(size, size, 24 / cells);
                Recolor(mesh, center, colorAt ?? (p => new Color((p.X + 3f) / 6f, (p.Z + 3f) / 6f, 0.5f)));
                var go = new GameObject("Cell", parent);
                go.transform.position = center;
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                go.AddComponent<MeshRenderer>().sharedMaterial = material;
                made.Add((mesh, center));
            }
        }

        return made;
    }

    /// <summary>Colours the mesh's vertices by their world position; true (and marked) when a colour changed.</summary>
    private static bool Recolor(Mesh mesh, Vector3 center, Func<Vector3, Color> colorAt)
    {
        var colors = mesh.colors;
        var changed = false;
        for (var i = 0; i < colors.Length; i++)
        {
            // Adding the centre gives the world position only because cells are neither turned nor
            // scaled. It ignores a later move of the cell, whose colours then travel with it.
            var c = colorAt(mesh.vertices[i] + center);
            changed |= c != colors[i];
            colors[i] = c;
        }

        // The colours are written in place, so the mesh has to be told. An unchanged mesh is not
        // marked, which is what lets a test leave most of the fog untouched.
        if (changed)
        {
            mesh.MarkColorsChanged();
        }

        return changed;
    }

    /// <summary>The pixel at (x, y) in the plane of z = 0, which the camera of <see cref="AddCamera"/> sees from 5 units back with a 60° view.</summary>
    private static RlColor At(RlColor[] pixels, float x, float y)
    {
        // The height spans 2 × 5 × tan 30° = 5.77 units, about 31 pixels each, so (2, 0) is column
        // 222 of row 90. Keep x within about ±5.1: beyond that the index runs on into a
        // neighbouring row without an error.
        var perUnit = H / (2f * 5f * MathF.Tan(30f * MathF.PI / 180f));
        return pixels[((int)((H / 2f) - (y * perUnit)) * W) + (int)((W / 2f) + (x * perUnit))];
    }

    /// <summary>
    /// The camera stands at z = -5 unturned, looking along +z. At relies on this pose; tests that
    /// look from elsewhere set it afterwards.
    /// </summary>
    private static Camera AddCamera(float depth, int mask)
    {
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(0f, 0f, -5f);
        var camera = go.AddComponent<Camera>();
        camera.depth = depth;
        camera.cullingMask = mask;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Black;
        return camera;
    }

    /// <summary>
    /// Each call makes a new mesh and a new material. Being unlit, the box shows its colour
    /// exactly, which the pixel comparisons depend on.
    /// </summary>
    private static GameObject AddBox(Vector3 position, Color color, int layer = 0)
    {
        var go = new GameObject("Box") { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1f);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Flat") { color = color, unlit = true };
        return go;
    }

    private static (float X, int Count) MeanX(RlColor[] pixels, RlColor color)
    {
        long sum = 0;
        var count = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            if (pixels[i].Equals(color))
            {
                sum += i % W;
                count++;
            }
        }

        // Without a match the mean is -1, which lies left of the window and so fails every check
        // for a place on the right.
        return (count == 0 ? -1f : sum / (float)count, count);
    }

    /// <summary>
    /// Runs an action at the moment the object comes into view, which is in the middle of the
    /// visibility test. As long as act is null, nothing happens.
    /// </summary>
    private sealed class WhenSeen : Component
    {
        public Action? act;

        protected override void OnBecameVisible() => act?.Invoke();
    }
}
