using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Engine.Tests.Rendering;

public sealed class VisibilityTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Mesh _cube = MeshBuilder.Box(1f);

    public void Dispose() => _host.Dispose();

    private Camera MakeCamera(string name = "Camera", float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.rotation = Rotations.Euler(0f, yaw, 0f);
        return go.AddComponent<Camera>();
    }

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
        Assert.False(renderer.isVisible);

        _host.RunFrame(0.016f);
        Assert.Equal(["visible"], probe.Calls);
        _host.RunFrames(3);
        Assert.Equal(["visible"], probe.Calls);

        camera.transform.rotation = Rotations.Euler(0f, 180f, 0f);
        _host.RunFrames(2);
        Assert.Equal(["visible", "invisible"], probe.Calls);
        Assert.False(renderer.isVisible);

        camera.transform.rotation = Rotations.Euler(0f, 10f, 0f);
        _host.RunFrame(0.016f);
        Assert.Equal(["visible", "invisible", "visible"], probe.Calls);
    }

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
        main.cullingMask = ~(1 << 8);
        var (renderer, probe) = MakeCube(new Vector3(0f, 0f, 10f), layer: 8);
        _host.RunFrame(0.016f);
        Assert.False(renderer.isVisible);
        Assert.Empty(probe.Calls);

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
        Assert.Equal(["visible", "invisible"], probe.Calls);
        _host.RunFrame(0.016f);
        Assert.Equal(["visible", "invisible"], probe.Calls);

        renderer.enabled = true;
        _host.RunFrame(0.016f);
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

        switch (change)
        {
            case "move the parent": parent.transform.position = new Vector3(5f, 0f, 0f); break;
            case "scale the object": go.transform.localScale = new Vector3(3f); break;
            case "set new vertices": mesh.vertices = mesh.vertices.Select(v => v * 4f).ToArray(); break;
            case "write the vertices in place":
                mesh.vertices[0] = new Vector3(0f, 9f, 0f);
                mesh.MarkGeometryChanged();
                break;
            case "empty the mesh": mesh.Clear(); break;
            case "swap the mesh and back":
                go.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.Box(7f);
                Assert.True(renderer.TryGetWorldBounds(out var swapped));
                Assert.Equal(7f, swapped.size.X, 3);
                go.GetComponent<MeshFilter>()!.sharedMesh = mesh;
                break;
        }

        var expected = mesh.vertexCount > 0;
        Assert.Equal(expected, renderer.TryGetWorldBounds(out var kept));
        if (expected)
        {
            var fresh = mesh.bounds.Transformed(go.transform.localToWorldMatrix);
            Assert.Equal(fresh.center, kept.center);
            Assert.Equal(fresh.size, kept.size);
        }
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        Assert.Null(Camera.main);
        MakeCamera("Other");
        Assert.Null(Camera.main);
        var main = MakeCamera("Main");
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
        var camera = MakeCamera(yaw: 90f);
        camera.transform.position = new Vector3(1f, 2f, 3f);

        var ahead = camera.WorldToScreenPoint(new Vector3(11f, 2f, 3f));
        Assert.Equal(400f, ahead.X, 3);
        Assert.Equal(300f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 3);

        // Up in the world is up on screen (smaller y); +z is to the left when looking along +x.
        var upLeft = camera.WorldToScreenPoint(new Vector3(11f, 4f, 5f));
        Assert.True(upLeft.Y < 300f);
        Assert.True(upLeft.X < 400f);

        var ray = camera.ScreenPointToRay(new Vector2(upLeft.X, upLeft.Y));
        var expected = Vector3.Normalize(new Vector3(11f, 4f, 5f) - camera.transform.position);
        Assert.True(Vector3.Distance(expected, ray.direction) < 1e-4f);
    }
}
