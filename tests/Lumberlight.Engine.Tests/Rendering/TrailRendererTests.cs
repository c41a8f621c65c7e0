/*
 * Checks how TrailRenderer adds, ages and drops points as its object moves. Frames have a fixed
 * length of 0.1 s, so each point's age follows from the number of frames since it was added.
 */
using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static float[] Xs(TrailRenderer trail) => trail.points.ToArray().Select(p => p.position.X).ToArray();

    [Fact]
    public void Trail_keeps_recent_points_fades_them_and_stops_while_disabled()
    {
        var trail = new GameObject("Axe").AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.minVertexDistance = 0.5f;
        trail.startWidth = 0.4f;
        trail.endWidth = 0f;

        for (var i = 0; i < 3; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            _host.RunFrame(Dt);
        }

        trail.transform.position = new Vector3(2.2f, 0f, 0f); // too close to the last point
        _host.RunFrame(Dt);
        // The move from 2 to 2.2 is shorter than minVertexDistance 0.5, so no point is added.
        Assert.Equal([0f, 1f, 2f], Xs(trail));
        // Point 2 is one frame old: 0.1 / 0.35 is about 0.286, and the width falls from 0.4 to
        // about 0.286 as well.
        Assert.Equal(0.1f / 0.35f, trail.GetAge01(2), 3);
        Assert.Equal(0.4f * (1f - (0.1f / 0.35f)), trail.GetWidth(2), 3);
        Assert.True(trail.GetColor(0).a < trail.GetColor(2).a);
        Assert.True(Vector3.Distance(new Vector3(-0.2f, -0.2f, -0.2f), trail.bounds.min) < 1e-5f);

        _host.RunFrame(Dt); // the first point is 0.4 s old now
        Assert.Equal([1f, 2f], Xs(trail));

        trail.enabled = false;
        trail.transform.position = new Vector3(9f, 0f, 0f);
        _host.RunFrames(3, Dt);
        // A disabled trail neither adds nor drops points, but their age keeps growing: the point
        // at 2 is 0.6 s old by the next enabled frame.
        Assert.Equal([1f, 2f], Xs(trail));

        trail.enabled = true;
        _host.RunFrame(Dt);
        Assert.Equal([9f], Xs(trail)); // old points expired, the new one is where the axe is
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
