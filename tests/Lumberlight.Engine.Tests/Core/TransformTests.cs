/*
 * Checks how transforms turn angles into directions, carry position, rotation and scale down a
 * parent chain, and react to reparenting. The tests build small GameObject hierarchies, set world
 * or local values and compare what other properties then report. xUnit makes a new instance per
 * test case, so each case has its own GameHost, created before its objects and disposed after it.
 */
using System.Numerics;

namespace Lumberlight.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance because rotations leave rounding errors. Angles passed here are not
    /// wrapped: 350 and -10 degrees count as different.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    public void Euler_angles_turn_forward_as_a_left_handed_y_up_world_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 15f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.eulerAngles);
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_can_keep_the_world_placement()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 90, 0), parent.eulerAngles);
        Near(new Vector3(10, 0, 0), parent.position);
        // The child's offset is scaled, turned, then moved: (0, 0, 1) becomes (0, 0, 2), the 90
        // degree yaw makes it (2, 0, 0), and adding (10, 0, 0) gives (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        var other = new GameObject("other").transform;
        other.position = new Vector3(0, 5, 0);
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);

        var local = child.localPosition;
        // The local position, (12, -5, 0) under the other parent, now stays as it is, so the world
        // position moves to about (10, -10, -24).
        child.SetParent(parent, worldPositionStays: false);
        Near(local, child.localPosition);
        Near(parent.TransformPoint(local), child.position);
    }

    [Fact]
    public void Look_rotation_faces_the_target_and_world_position_can_be_set_under_a_parent()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(0, 3, 0);
        parent.eulerAngles = new Vector3(0, 45, 0);
        var t = new GameObject("t", parent).transform;
        t.position = new Vector3(5, 0, 5);
        Near(new Vector3(5, 0, 5), t.position);
        // The target lies straight along +Z from the child, so its local rotation has to cancel
        // the parent's 45 degree yaw.
        t.LookAt(new Vector3(5, 0, 10));
        Near(Vector3.UnitZ, t.forward);
    }

    [Fact]
    public void Moving_an_ancestor_bumps_the_version_of_every_descendant()
    {
        var root = new GameObject("root").transform;
        var leaf = new GameObject("leaf", new GameObject("mid", root).transform).transform;
        var before = leaf.Version;
        root.position = new Vector3(1, 0, 0);
        Assert.NotEqual(before, leaf.Version);
    }

    [Fact]
    public void Deactivating_a_parent_through_reparenting_disables_the_child()
    {
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var child = new GameObject("child");
        var r = child.AddComponent<Recorder>();
        Assert.True(r.isActiveAndEnabled);
        child.transform.SetParent(inactive.transform);
        Assert.False(r.isActiveAndEnabled);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays set; the inactive parent alone makes it inactive in the
        // hierarchy.
        Assert.True(child.activeSelf);
    }
}
