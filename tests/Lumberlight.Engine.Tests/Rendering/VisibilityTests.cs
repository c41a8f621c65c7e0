/*
 * Checks which renderers count as visible, when they are told so, and that results kept between
 * frames never go stale. The usual path is to place a camera and cubes with MakeCamera and
 * MakeCube, run a frame so that the VisibilitySystem tests them, then read isVisible and the calls
 * recorded by the probe. Later tests change something between frames, or from a callback within
 * one, and expect the next test to notice. The last ones cover the queries TestedAsNow and
 * MayBeSeen, the choice of main camera, and the conversion between world and screen.
 */
using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Engine.Tests.Rendering;

public sealed class VisibilityTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// One mesh of side 1 is shared by the cubes, so a test that edits vertices builds its own mesh
    /// instead.
    /// </summary>
    private readonly Mesh _cube = MeshBuilder.Box(1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera stands at the origin and looks along +z at yaw 0. Yaw is in degrees, so 180 looks
    /// along -z.
    /// </summary>
    private Camera MakeCamera(string name = "Camera", float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.rotation = Rotations.Euler(0f, yaw, 0f);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The probe sits on the same object as the renderer, which is where the visibility callbacks
    /// arrive.
    /// </summary>
    private (MeshRenderer Renderer, VisibilityProbe Probe) MakeCube(Vector3 position, int layer = 0)
    {
        var go = new GameObject("Cube") { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = _cube;
        var renderer = go.AddComponent<MeshRenderer>();
        return (renderer, go.AddComponent<VisibilityProbe>());
    }

    [Fact]
    public void Camera_turning_away_and_back_notifies_once_per_change()
    {
        var camera = MakeCamera();
        var (renderer, probe) = MakeCube(new Vector3(0f, 0f, 10f));
        // Visibility is the result of a test made during a frame, so a new renderer starts out as
        // not visible.
        Assert.False(renderer.isVisible);

        _host.RunFrame(0.016f);
        Assert.Equal(["visible"], probe.Calls);
        _host.RunFrames(3);
        Assert.Equal(["visible"], probe.Calls);

        camera.transform.rotation = Rotations.Euler(0f, 180f, 0f);
        _host.RunFrames(2);
        Assert.Equal(["visible", "invisible"], probe.Calls);
        Assert.False(renderer.isVisible);

        // A 10 degree turn is well within the half angle of about 46 degrees, so the cube is back
        // in view.
        camera.transform.rotation = Rotations.Euler(0f, 10f, 0f);
        _host.RunFrame(0.016f);
        Assert.Equal(["visible", "invisible", "visible"], probe.Calls);
    }

    /// <summary>
    /// The position is the cube's centre, and its bounds reach half a unit further on each side. At
    /// z = 0.1 it spans -0.4 to 0.6, so part of it lies in view.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(30f, 0f, 10f, false)] // far to the side
    [InlineData(0f, 0f, 2000f, false)] // past the far plane
    [InlineData(0f, 0f, 0.1f, true)] // straddles the near plane
    [InlineData(7f, 0f, 10f, true)] // near the right edge: 16:9 gives about ±10.3 at that distance
    public void Frustum_test_matches_the_view(float x, float y, float z, bool expected)
    {
        MakeCamera();
        var (renderer, _) = MakeCube(new Vector3(x, y, z));
        _host.RunFrame(0.016f);
        Assert.Equal(expected, renderer.isVisible);
    }

    [Fact]
    public void Culling_mask_hides_layers_and_another_camera_can_still_see()
    {
        var main = MakeCamera("Main");
        // Only bit 8 is cleared, so this camera draws all layers but 8.
        main.cullingMask = ~(1 << 8);
        var (renderer, probe) = MakeCube(new Vector3(0f, 0f, 10f), layer: 8);
        _host.RunFrame(0.016f);
        Assert.False(renderer.isVisible);
        Assert.Empty(probe.Calls);

        // The second camera keeps its default mask. A renderer is visible as soon as one enabled
        // camera sees it, and becomes invisible when the last such camera is switched off.
        var second = MakeCamera("Second");
        _host.RunFrame(0.016f);
        Assert.Equal(["visible"], probe.Calls);

        second.enabled = false;
        _host.RunFrame(0.016f);
        Assert.Equal(["visible", "invisible"], probe.Calls);
    }

    [Fact]
    public void Disabling_or_destroying_a_visible_renderer_makes_it_invisible_once()
    {
        MakeCamera();
        var (renderer, probe) = MakeCube(new Vector3(0f, 0f, 10f));
        _host.RunFrame(0.016f);
        renderer.enabled = false;
        // The callback comes straight from the setter, with no frame in between. The next frame
        // must not send it again.
        Assert.Equal(["visible", "invisible"], probe.Calls);
        _host.RunFrame(0.016f);
        Assert.Equal(["visible", "invisible"], probe.Calls);

        renderer.enabled = true;
        _host.RunFrame(0.016f);
        // The destroyed object is still told that it became invisible, by the end of the next
        // frame.
        EngineObject.Destroy(renderer.gameObject);
        _host.RunFrame(0.016f);
        Assert.Equal(["visible", "invisible", "visible", "invisible"], probe.Calls);

        // Never seen: nothing to take back.
        var (hidden, hiddenProbe) = MakeCube(new Vector3(0f, 0f, -10f));
        _host.RunFrame(0.016f);
        hidden.gameObject.SetActive(false);
        Assert.Empty(hiddenProbe.Calls);
    }

    [Fact]
    public void Moving_the_object_or_swapping_its_mesh_updates_the_bounds()
    {
        MakeCamera();
        var (renderer, _) = MakeCube(new Vector3(0f, 0f, -10f));
        _host.RunFrame(0.016f);
        Assert.False(renderer.isVisible);

        renderer.transform.position = new Vector3(0f, 0f, 10f);
        _host.RunFrame(0.016f);
        Assert.True(renderer.isVisible);

        // A filter without a mesh has no bounds to test, so the renderer drops out of view even
        // though it stands in front of the camera.
        renderer.GetComponent<MeshFilter>()!.sharedMesh = null;
        _host.RunFrame(0.016f);
        Assert.False(renderer.isVisible);
    }

    [Theory]
    [InlineData("move the parent")]
    [InlineData("scale the object")]
    [InlineData("set new vertices")]
    [InlineData("write the vertices in place")]
    [InlineData("empty the mesh")]
    [InlineData("swap the mesh and back")]
    public void Kept_bounds_follow_every_change_of_placement_and_geometry(string change)
    {
        var parent = new GameObject("Parent");
        var mesh = MeshBuilder.Box(1f);
        var go = new GameObject("Cube", parent.transform);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        Assert.True(renderer.TryGetWorldBounds(out _));
        Assert.True(renderer.TryGetWorldBounds(out _)); // now kept

        // Each case alters one thing the kept world bounds depend on: a parent's transform, the
        // object's own, or the geometry.
        switch (change)
        {
            case "move the parent": parent.transform.position = new Vector3(5f, 0f, 0f); break;
            case "scale the object": go.transform.localScale = new Vector3(3f); break;
            case "set new vertices": mesh.vertices = mesh.vertices.Select(v => v * 4f).ToArray(); break;
            case "write the vertices in place":
                mesh.vertices[0] = new Vector3(0f, 9f, 0f);
                // Writing into the array goes unnoticed by the mesh, so without this call the old
                // bounds would stay in use.
                mesh.MarkGeometryChanged();
                break;
            case "empty the mesh": mesh.Clear(); break;
            case "swap the mesh and back":
                go.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.Box(7f);
                // Reading the bounds here makes the renderer keep those of the larger box, so
                // returning to the first mesh has to replace them again.
                Assert.True(renderer.TryGetWorldBounds(out var swapped));
                Assert.Equal(7f, swapped.size.X, 3);
                go.GetComponent<MeshFilter>()!.sharedMesh = mesh;
                break;
        }

        // An empty mesh has no bounds, so the call must return false instead of giving back the
        // kept ones.
        var expected = mesh.vertexCount > 0;
        Assert.Equal(expected, renderer.TryGetWorldBounds(out var kept));
        if (expected)
        {
            // The expected bounds are worked out afresh from the mesh and the current matrix, then
            // compared exactly with what the renderer returns.
            var fresh = mesh.bounds.Transformed(go.transform.localToWorldMatrix);
            Assert.Equal(fresh.center, kept.center);
            Assert.Equal(fresh.size, kept.size);
        }
    }

    // The tests keep what they took of a renderer until it moves or some shape changes: every kind of change
    // must still be seen in the very next frame, after frames in which nothing changed.
    [Theory]
    [InlineData("move it behind the camera", false)]
    [InlineData("move its parent behind the camera", false)]
    [InlineData("put it under a parent behind the camera", false)]
    [InlineData("swap in an empty mesh", false)]
    [InlineData("take its mesh away", false)]
    [InlineData("set new vertices behind the camera", false)]
    [InlineData("write the vertices in place behind the camera", false)]
    [InlineData("move the vertices of its own copy of the mesh", false)]
    [InlineData("move it to a layer the camera leaves out", false)]
    [InlineData("destroy its filter", false)]
    [InlineData("switch it off, move it behind and switch it on", false)]
    [InlineData("deactivate the object, move it behind and activate it", false)]
    [InlineData("give it a filter only later", true)]
    [InlineData("move it back in front of the camera", true)]
    [InlineData("grow it into view from beside the view", true)]
    [InlineData("bring it back to a layer the camera draws", true)]
    public void A_kept_look_follows_every_change_in_the_next_frame(string change, bool visibleAfter)
    {
        var camera = MakeCamera();
        // Layer 8 is the one this camera leaves out, which the two layer cases rely on.
        camera.cullingMask = ~(1 << 8);
        var parent = new GameObject("Parent");
        var go = new GameObject("Cube", parent.transform);
        go.transform.position = new Vector3(0f, 0f, 10f);
        var mesh = MeshBuilder.Box(1f);
        var filter = change == "give it a filter only later" ? null : go.AddComponent<MeshFilter>();
        if (filter is not null)
        {
            filter.sharedMesh = mesh;
        }

        var renderer = go.AddComponent<MeshRenderer>();
        var probe = go.AddComponent<VisibilityProbe>();
        var behind = new Vector3(0f, 0f, -30f);
        // Rows that should end visible first need a reason to be out of view. The other rows start
        // with the cube in plain sight at z = 10.
        switch (change)
        {
            case "move it back in front of the camera": go.transform.position = behind; break;
            case "bring it back to a layer the camera draws": go.layer = 8; break;
            // The cube's left side is at x = 11, while the view ends at about 10.8 at its far
            // side. Scaled by 4 later, the left side moves to 9.5 and comes into view.
            case "grow it into view from beside the view": go.transform.position = new Vector3(11.5f, 0f, 10f); break;
        }

        _host.RunFrames(4);
        // The start must be the opposite of the expected end, or the change would prove nothing.
        Assert.Equal(!visibleAfter, renderer.isVisible);

        switch (change)
        {
            case "move it behind the camera": go.transform.position = behind; break;
            case "move its parent behind the camera": parent.transform.position = behind; break;
            case "put it under a parent behind the camera":
                var far = new GameObject("Far");
                far.transform.position = behind;
                // Passing false keeps the local position (0, 0, 10), so under a parent at z = -30
                // the cube lands at z = -20, behind the camera.
                go.transform.SetParent(far.transform, false);
                break;
            case "swap in an empty mesh": filter!.sharedMesh = new Mesh(); break;
            case "take its mesh away": filter!.sharedMesh = null; break;
            // Only the vertices move, from around z = 10 to around z = -30 in the world. The
            // transform stays as it is, so the change shows through the geometry alone.
            case "set new vertices behind the camera": mesh.vertices = mesh.vertices.Select(v => v + new Vector3(0f, 0f, -40f)).ToArray(); break;
            case "write the vertices in place behind the camera":
                var vertices = mesh.vertices;
                for (var i = 0; i < vertices.Length; i++)
                {
                    vertices[i] += new Vector3(0f, 0f, -40f);
                }

                // The loop wrote straight into the mesh's array, so the change has to be announced
                // here.
                mesh.MarkGeometryChanged();
                break;
            case "move the vertices of its own copy of the mesh":
                // Reading mesh swaps in a private copy, so the renderer must follow the copy and
                // no longer the mesh it was first tested with.
                var own = filter!.mesh!;
                own.vertices = own.vertices.Select(v => v + new Vector3(0f, 0f, -40f)).ToArray();
                break;
            case "move it to a layer the camera leaves out": go.layer = 8; break;
            case "destroy its filter":
                EngineObject.Destroy(filter!);
                _host.RunFrame(0.016f); // the filter goes at the end of this frame
                break;
            case "switch it off, move it behind and switch it on":
                // The renderer is off while it moves and on again before the next frame, so what
                // was kept before the switch must not be reused.
                renderer.enabled = false;
                go.transform.position = behind;
                renderer.enabled = true;
                break;
            case "deactivate the object, move it behind and activate it":
                go.SetActive(false);
                go.transform.position = behind;
                go.SetActive(true);
                break;
            case "give it a filter only later": go.AddComponent<MeshFilter>().sharedMesh = mesh; break;
            case "move it back in front of the camera": go.transform.position = new Vector3(0f, 0f, 10f); break;
            case "bring it back to a layer the camera draws": go.layer = 0; break;
            case "grow it into view from beside the view": go.transform.localScale = new Vector3(4f); break;
        }

        // Exactly one frame is allowed for the change to be noticed.
        _host.RunFrame(0.016f);
        Assert.Equal(visibleAfter, renderer.isVisible);
        Assert.Equal(visibleAfter ? "visible" : "invisible", probe.Calls[^1]);
    }

    [Fact]
    public void Moving_trails_and_parents_with_several_renderers_keep_every_look_current()
    {
        MakeCamera();
        var parent = new GameObject("Parent");
        var a = new GameObject("A", parent.transform);
        a.transform.position = new Vector3(-1f, 0f, 10f);
        a.AddComponent<MeshFilter>().sharedMesh = _cube;
        var renderer = a.AddComponent<MeshRenderer>();
        var trail = a.AddComponent<TrailRenderer>();
        // The long lifetime keeps the first point alive, so the trail can stay in view after its
        // object has left.
        trail.time = 10f;
        var b = new GameObject("B", parent.transform);
        b.transform.position = new Vector3(1f, 0f, 10f);
        b.AddComponent<MeshFilter>().sharedMesh = _cube;
        var other = b.AddComponent<MeshRenderer>();
        _host.RunFrames(3);
        Assert.True(renderer.isVisible && trail.isVisible && other.isVisible);

        // Both children go from z = 10 to z = -30. One move of the parent must reach each renderer
        // below it, including two on the same object.
        parent.transform.position = new Vector3(0f, 0f, -40f);
        _host.RunFrame(0.016f);
        Assert.False(renderer.isVisible);
        Assert.False(other.isVisible);
        Assert.True(trail.isVisible); // its old points still stand in view

        trail.time = 0.01f;
        _host.RunFrames(2);
        Assert.False(trail.isVisible); // only the point behind the camera is left

        // This renderer is off while its parent moves back, so when it is switched on again it
        // must be tested at the new place and not at the one kept from before.
        other.enabled = false;
        parent.transform.position = Vector3.Zero;
        _host.RunFrame(0.016f);
        Assert.True(renderer.isVisible);
        Assert.False(other.isVisible);
        other.enabled = true;
        _host.RunFrame(0.016f);
        Assert.True(other.isVisible);
    }

    /// <summary>
    /// Changes other renderers in the middle of the visibility tests. The three fields must be set
    /// before the object is first seen, or the callback fails on a null reference.
    /// </summary>
    private sealed class SwitchOnSight : Component
    {
        public Renderer? off;
        public Renderer? on;
        public Transform? moveAway;

        protected override void OnBecameVisible()
        {
            off!.enabled = false;
            on!.enabled = true;
            moveAway!.position = new Vector3(0f, 0f, -30f);
        }
    }

    [Fact]
    public void Renderers_switched_or_moved_by_a_callback_during_the_tests_are_still_seen_right()
    {
        // The first renderer's callback switches one renderer off (the last one takes its place in the list),
        // another on, and moves a third away: the rest of the same frame's tests still see each as it is now.
        MakeCamera();
        // The six cubes stand at x = -2.5 to 2.5, all in view, so any that ends up invisible is so
        // because of the callback.
        var cubes = Enumerable.Range(0, 6).Select(i => MakeCube(new Vector3(i - 2.5f, 0f, 10f))).ToList();
        var late = cubes[5].Renderer;
        // Switched off before the first frame, so that the callback is what brings it into the
        // list.
        late.enabled = false;
        var watcher = cubes[0].Renderer.gameObject.AddComponent<SwitchOnSight>();
        watcher.off = cubes[1].Renderer;
        watcher.on = late;
        watcher.moveAway = cubes[3].Renderer.transform;
        _host.RunFrame(0.016f);

        Assert.True(cubes[0].Renderer.isVisible);
        Assert.False(cubes[1].Renderer.isVisible);
        // It was switched off before its turn, so it was never seen and gets no callback at all.
        Assert.Empty(cubes[1].Probe.Calls);
        Assert.True(cubes[2].Renderer.isVisible);
        Assert.False(cubes[3].Renderer.isVisible); // moved before its turn
        Assert.True(cubes[4].Renderer.isVisible); // the one that took the switched-off renderer's place
        Assert.False(late.isVisible); // switched on during the tests: first tested in the next frame

        _host.RunFrame(0.016f);
        Assert.True(late.isVisible);
        Assert.False(cubes[3].Renderer.isVisible);
        // Taking another's place in the list must neither skip a renderer nor test it twice, so
        // exactly one call is expected.
        Assert.Equal(["visible"], cubes[4].Probe.Calls);
        cubes[3].Renderer.transform.position = new Vector3(0f, 0f, 10f);
        _host.RunFrame(0.016f);
        Assert.True(cubes[3].Renderer.isVisible);
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("camera moved", false)]
    [InlineData("camera mask", false)]
    [InlineData("renderer added", false)]
    [InlineData("renderer disabled", false)]
    [InlineData("layer", false)]
    [InlineData("mesh swapped", false)]
    [InlineData("other camera", false)]
    public void The_last_test_holds_for_a_camera_only_while_nothing_it_used_changed(string change, bool holds)
    {
        var camera = MakeCamera();
        var (inView, _) = MakeCube(new Vector3(0f, 0f, 10f));
        var (behind, _) = MakeCube(new Vector3(0f, 0f, -10f));
        var (hidden, _) = MakeCube(new Vector3(0f, 0f, 10f), layer: 8);
        camera.cullingMask = ~(1 << 8);
        // The queries below answer from the last test, so one frame has to run first.
        _host.RunFrame(0.016f);
        var visibility = _host.FindSystem<VisibilitySystem>()!;
        Assert.True(visibility.TestedAsNow(camera));
        // The three cubes cover the possible answers: in view, behind the camera, and in front but
        // on a layer outside the mask.
        Assert.Equal(
            (true, false, false),
            (visibility.MayBeSeen(inView.RegistryIndex, camera.cullingMask), visibility.MayBeSeen(behind.RegistryIndex, camera.cullingMask),
                visibility.MayBeSeen(hidden.RegistryIndex, camera.cullingMask)));

        // Except in the last case, the question is asked for the camera that was tested.
        var other = camera;
        switch (change)
        {
            case "camera moved":
                // From z = -20 the cube at z = -10 would be ahead of the camera, so the earlier
                // answer for it no longer fits.
                camera.transform.position = new Vector3(0f, 0f, -20f);
                break;
            case "camera mask":
                // A mask of -1 has all bits set, so the cube on layer 8 would now be drawn.
                camera.cullingMask = -1;
                break;
            case "renderer added":
                MakeCube(new Vector3(0f, 0f, 5f));
                break;
            case "renderer disabled":
                inView.enabled = false;
                break;
            case "layer":
                // Layer 3 is inside the mask and the cube stays behind the camera, yet a change of
                // layer alone is enough to end the result.
                behind.gameObject.layer = 3;
                break;
            case "mesh swapped":
                // A box of side 30 centred at z = -10 spans -25 to 5 and so reaches in front of
                // the camera.
                behind.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.Box(30f);
                break;
            case "other camera":
                other = MakeCamera("Other");
                break;
        }

        Assert.Equal(holds, visibility.TestedAsNow(other));
    }

    [Fact]
    public void A_renderer_moved_after_the_test_may_be_seen_until_the_next_one()
    {
        var camera = MakeCamera();
        var (behind, _) = MakeCube(new Vector3(0f, 0f, -10f));
        _host.RunFrame(0.016f);
        var visibility = _host.FindSystem<VisibilitySystem>()!;
        Assert.False(visibility.MayBeSeen(behind.RegistryIndex, -1));

        behind.transform.position = new Vector3(0f, 0f, 10f);
        // A move does not end the test as a whole. Instead, the moved renderer is answered with
        // "may be seen" until it is tested again, so a caller may draw too much but does not miss
        // it.
        Assert.True(visibility.TestedAsNow(camera));
        Assert.True(visibility.MayBeSeen(behind.RegistryIndex, -1));

        behind.transform.position = new Vector3(0f, 0f, -10f);
        // The new test puts a definite answer in place of the cautious one.
        _host.RunFrame(0.016f);
        Assert.False(visibility.MayBeSeen(behind.RegistryIndex, -1));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        Assert.Null(Camera.main);
        MakeCamera("Other");
        // An enabled camera without the tag does not stand in as the main one.
        Assert.Null(Camera.main);
        var main = MakeCamera("Main");
        // The tag is set after the camera was added, so the lookup has to notice later changes of
        // tag, and below of the enabled state.
        main.gameObject.tag = "MainCamera";
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Screen_points_and_rays_agree()
    {
        _host.ScreenWidth = 800;
        _host.ScreenHeight = 600;
        // At yaw 90 the camera looks along +x.
        var camera = MakeCamera(yaw: 90f);
        camera.transform.position = new Vector3(1f, 2f, 3f);

        // This point lies 10 units straight ahead, so it falls on the middle of the 800 x 600
        // screen, with its distance along the view in Z.
        var ahead = camera.WorldToScreenPoint(new Vector3(11f, 2f, 3f));
        Assert.Equal(400f, ahead.X, 3);
        Assert.Equal(300f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 3);

        // Up in the world is up on screen (smaller y); +z is to the left when looking along +x.
        var upLeft = camera.WorldToScreenPoint(new Vector3(11f, 4f, 5f));
        Assert.True(upLeft.Y < 300f);
        Assert.True(upLeft.X < 400f);

        // The ray through the projected point must lead back to the world point, which shows that
        // the two conversions are inverse to each other. The length of the difference is checked,
        // as rounding rules out an exact match.
        var ray = camera.ScreenPointToRay(new Vector2(upLeft.X, upLeft.Y));
        var expected = Vector3.Normalize(new Vector3(11f, 4f, 5f) - camera.transform.position);
        Assert.True(Vector3.Distance(expected, ray.direction) < 1e-4f);
    }
}
