/*
 * Runs the fog of war inside a game host and checks how the grid is laid out and tinted, how the
 * fog camera is set up, which cells count as visible and what colours they get. Tests build their
 * objects with FogFixture, where activating the fog object creates the grid, then step the host
 * and read the builder's CreatedCells or the static FogOfWar.VisibleCells. Order matters: cameras
 * are made before the fog that uses them, and a cell must be drawn in one frame before its colours
 * are computed in the next.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.FoW;

public sealed class FogGridTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test body starts with a host
    /// of its own, and Dispose ends that host afterwards.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_default_grid_is_centred_on_the_fog_and_laid_out_x_then_z()
    {
        FogFixture.Cameras(new Vector3(0f, 80f, 0f));
        var builder = FogFixture.Builder(FogFixture.CellTemplate());
        var fog = FogFixture.Fog(builder);

        var cells = builder.CreatedCells;
        Assert.Equal(100, cells.Length);
        // Cells are 6 units wide, so the first centre lies at −(10 − 1) / 2 × 6 = −27 on both
        // axes. The index is x × 10 + z: cell 1 is one step along z, cell 10 one step along x.
        Assert.Equal(new Vector3(-27f, 0f, -27f), cells[0].transform.position);
        Assert.Equal(new Vector3(-27f, 0f, -21f), cells[1].transform.position);
        Assert.Equal(new Vector3(-21f, 0f, -27f), cells[10].transform.position);
        Assert.Equal(new Vector3(27f, 0f, 27f), cells[99].transform.position);
        Assert.All(cells, c => Assert.Same(fog.transform, c.transform.parent));
        Assert.All(cells, c => Assert.True(c.IsInitialized));

        // One write tints the material every cell shares; each cell has a mesh of its own in the fog colour.
        var material = cells[0].GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(FogFixture.Colour, material.GetColor(Material.TintColorProperty));
        Assert.Same(material, cells[57].GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotSame(cells[0].GetComponent<MeshFilter>()!.sharedMesh, cells[1].GetComponent<MeshFilter>()!.sharedMesh);
        Assert.All(cells[3].Colors.ToArray(), c => Assert.Equal(FogFixture.Colour, c));

        // The builder is let go of once the fog is created.
        Assert.Null(fog.GridBuilder);
    }

    [Fact]
    public void A_one_by_one_grid_puts_its_cell_on_the_fog_and_turned_fog_objects_do_not_turn_the_layout()
    {
        var builder = FogFixture.Builder(FogFixture.CellTemplate(), 1, 1);
        FogFixture.Fog(builder, new Vector3(5f, 2f, -3f));
        var cell = Assert.Single(builder.CreatedCells);
        Assert.Equal(new Vector3(5f, 2f, -3f), cell.transform.position);

        var wide = FogFixture.Builder(FogFixture.CellTemplate(), 2, 1);
        var turned = new GameObject("Fog");
        turned.SetActive(false);
        turned.transform.position = new Vector3(5f, 2f, -3f);
        turned.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        turned.AddComponent<FogOfWar>().GridBuilder = wide;
        turned.SetActive(true);
        // Two cells along x lie 3 units either side of x = 5, at 2 and 8. If the 90° turn carried
        // over to the layout they would be spread along z instead. The cells still take the turn
        // as their own rotation, and the tolerance absorbs rounding from the turned parent.
        Assert.True(Vector3.Distance(new Vector3(2f, 2f, -3f), wide.CreatedCells[0].transform.position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(8f, 2f, -3f), wide.CreatedCells[1].transform.position) < 1e-5f);
        Assert.Equal(turned.transform.rotation, wide.CreatedCells[1].transform.rotation);
    }

    [Fact]
    public void A_grid_built_ahead_of_time_is_initialized_only()
    {
        var fogTemplate = GameObject.CreateTemplate("Fog");
        var component = fogTemplate.AddComponent<FogOfWar>();
        var builder = FogFixture.Builder(FogFixture.CellTemplate(), 2, 2);
        builder.Build(fogTemplate.transform);
        component.GridBuilder = builder;
        var material = builder.CreatedCells[0].GetComponent<MeshRenderer>()!.sharedMaterial!;
        // Red is written after the build and so works as a marker: building again for the copy
        // would tint the shared material with the fixture's colour and bring the count above the 2
        // × 2 cells expected below.
        material.SetColor(Material.TintColorProperty, Color.Red);

        var copy = EngineObject.Instantiate(fogTemplate);

        var cells = copy.GetComponentsInChildren<FogCell>();
        Assert.Equal(4, cells.Length);
        Assert.All(cells, c => Assert.True(c.IsInitialized));
        Assert.Equal(Color.Red, material.GetColor(Material.TintColorProperty));
    }

    [Fact]
    public void Without_a_template_or_with_a_size_below_one_there_are_no_cells()
    {
        using var log = new LogCapture();
        FogFixture.Cameras(new Vector3(0f, 80f, 0f));
        var none = FogFixture.Builder(null);
        FogFixture.Fog(none);
        Assert.Empty(none.CreatedCells);
        // A missing template is accepted without a warning, unlike the bad size below, where a
        // zero on one axis is enough to give no cells.
        Assert.Empty(log.Messages(LogLevel.Warning));

        var empty = FogFixture.Builder(FogFixture.CellTemplate(), 0, 4);
        FogFixture.Fog(empty);
        Assert.Empty(empty.CreatedCells);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("below 1 × 1", StringComparison.Ordinal));
        _host.RunFrames(3);
        Assert.Empty(FogOfWar.VisibleCells);
    }

    [Fact]
    public void The_fog_camera_follows_the_main_camera_and_without_one_the_main_camera_draws_the_fog()
    {
        var main = FogFixture.Cameras(new Vector3(0f, 80f, 0f));
        FogFixture.Fog(FogFixture.Builder(FogFixture.CellTemplate(), 1, 1));
        var fogCamera = main.transform.GetChild(0).GetComponent<Camera>()!;
        // The main camera has depth 2, so 3 places the fog camera one step later in the drawing
        // order; the clip planes are taken over unchanged.
        Assert.Equal(3f, fogCamera.depth);
        Assert.Equal(0.5f, fogCamera.nearClipPlane);
        Assert.Equal(300f, fogCamera.farClipPlane);

        EngineObject.Destroy(main.gameObject);
        // The frame lets the destruction take effect, so that the second half starts without the
        // first main camera and its fog camera child.
        _host.RunFrame(0.02f);
        using var log = new LogCapture();
        var lone = FogFixture.Cameras(new Vector3(0f, 80f, 0f), withFogCamera: false);
        FogFixture.Fog(FogFixture.Builder(FogFixture.CellTemplate(), 1, 1));
        // The fixture masks the fog layer out of the main camera, so it can see that layer here
        // only because creating the fog put it back.
        Assert.True(lone.SeesLayer(Layers.Fog));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("no fog camera", StringComparison.Ordinal));
    }

    [Fact]
    public void Cells_join_the_visible_set_when_seen_and_leave_it_when_no_camera_sees_them()
    {
        var camera = FogFixture.Cameras(new Vector3(-27f, 8f, -27f));
        // Half of 30° seen from 8 units up covers about 8 × tan 15° ≈ 2.1 units, less than the 3
        // units from a cell's centre to its edge. The view therefore stays near the corner cell,
        // and the upper bound of 9 leaves room for neighbours.
        camera.fieldOfView = 30f;
        var builder = FogFixture.Builder(FogFixture.CellTemplate());
        FogFixture.Fog(builder);
        _host.RunFrame(0.02f);

        var corner = builder.CreatedCells[0];
        Assert.Contains(corner, FogOfWar.VisibleCells);
        Assert.DoesNotContain(builder.CreatedCells[99], FogOfWar.VisibleCells);
        Assert.InRange(FogOfWar.VisibleCells.Count, 1, 9);

        camera.transform.position = new Vector3(27f, 8f, 27f);
        _host.RunFrame(0.02f);
        Assert.DoesNotContain(corner, FogOfWar.VisibleCells);
        Assert.Contains(builder.CreatedCells[99], FogOfWar.VisibleCells);
    }

    [Fact]
    public void Visible_cells_clear_around_revealers_from_the_next_frame_and_unseen_cells_keep_the_plain_colour()
    {
        var camera = FogFixture.Cameras(new Vector3(-27f, 8f, -27f));
        camera.fieldOfView = 30f;
        var builder = FogFixture.Builder(FogFixture.CellTemplate());
        FogFixture.Fog(builder);
        var corner = builder.CreatedCells[0];
        var far = builder.CreatedCells[99];

        // Seen in the first frame's drawing, computed from the next; with no revealer all alphas are 1.
        _host.RunFrame(0.02f);
        Assert.All(corner.Colors.ToArray(), c => Assert.Equal(FogFixture.Colour, c));
        // Computing replaces only the alpha: the fixture's 0.9 becomes 1, while red, green and
        // blue stay as they were.
        _host.RunFrame(0.02f);
        Assert.All(corner.Colors.ToArray(), c => Assert.Equal(FogFixture.Colour with { a = 1f }, c));

        FogFixture.Revealer(new Vector3(-27f, 5f, -27f), 10f);
        // This light stands right on the far cell, which no camera sees, so that cell's unchanged
        // colours show that computing is limited to visible cells.
        FogFixture.Revealer(new Vector3(27f, 0f, 27f), 10f);
        _host.RunFrame(0.02f);

        // The cell's middle vertex (index 84 of 13 × 13) lies under the light.
        Assert.Equal(-0.01f, corner.Colors[84].a);
        // Vertices are 6 / 12 = 0.5 units apart, so five further on is 2.5 units away and its
        // squared distance is 6.25. The middle vertex has distance 0, which gives (0 − 1) / 100 =
        // −0.01; alphas are not clamped at zero.
        Assert.Equal((6.25f - 1f) / 100f, corner.Colors[84 + 5].a);
        Assert.Equal(FogFixture.Colour.r, corner.Colors[84].r);
        Assert.All(far.Colors.ToArray(), c => Assert.Equal(FogFixture.Colour, c));

        // What is drawn is the cell's own mesh, and it has exactly the cell's colours.
        Assert.Equal(corner.Colors.ToArray(), corner.GetComponent<MeshFilter>()!.mesh!.colors);
    }

    [Fact]
    public void A_second_fog_object_does_not_subscribe_again()
    {
        FogFixture.Cameras(new Vector3(0f, 80f, 0f));
        var first = FogFixture.Builder(FogFixture.CellTemplate(), 2, 2);
        FogFixture.Fog(first);
        var second = FogFixture.Builder(FogFixture.CellTemplate(), 2, 2);
        // Each 2 × 2 grid is 12 units deep, so a shift of 12 along z puts the second right beside
        // the first without overlap, and the set must hold 4 + 4 cells.
        FogFixture.Fog(second, new Vector3(0f, 0f, 12f));
        _host.RunFrames(2);

        Assert.Equal(8, FogOfWar.VisibleCells.Count);
        Assert.All(first.CreatedCells, c => Assert.Contains(c, FogOfWar.VisibleCells));
        Assert.All(second.CreatedCells, c => Assert.Contains(c, FogOfWar.VisibleCells));
        FogFixture.Revealer(Vector3.Zero);
        _host.RunFrames(2);
        // Cell 3 is centred at (3, 0, 3), so its first vertex is the corner at the origin,
        // directly under the revealer.
        Assert.Equal(-0.01f, first.CreatedCells[3].Colors[0].a);
    }

    [Fact]
    public void A_visible_cell_that_is_destroyed_leaves_the_set_before_its_buffers_go()
    {
        using var log = new LogCapture();
        FogFixture.Cameras(new Vector3(0f, 80f, 0f));
        FogFixture.Revealer(Vector3.Zero);
        var builder = FogFixture.Builder(FogFixture.CellTemplate(), 3, 3);
        FogFixture.Fog(builder);
        _host.RunFrames(2);
        // Index 4 is 1 × 3 + 1, the middle cell of the 3 × 3 grid.
        var doomed = builder.CreatedCells[4];
        Assert.Contains(doomed, FogOfWar.VisibleCells);

        EngineObject.Destroy(doomed.gameObject);
        _host.RunFrames(3);

        Assert.DoesNotContain(doomed, FogOfWar.VisibleCells);
        Assert.False(doomed.IsInitialized);
        Assert.Equal(8, FogOfWar.VisibleCells.Count);

        // The cell alone, its renderer still seen: it must leave the set all the same.
        var alone = builder.CreatedCells[0];
        // Only the component goes here; the game object and its renderer remain, so leaving the
        // set cannot depend on the renderer going out of view.
        EngineObject.Destroy(alone);
        _host.RunFrames(3);
        Assert.DoesNotContain(alone, FogOfWar.VisibleCells);
        Assert.All(FogOfWar.VisibleCells, c => Assert.False(c.IsDestroyed));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
