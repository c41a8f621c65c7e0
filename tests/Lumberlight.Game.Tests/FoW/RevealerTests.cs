/*
 * Checks the limits on a revealer's settings, the list of active revealers in FogOfWar and the
 * visibility rule built on both. The Revealer helper makes scene objects that enter the static
 * list on being enabled, while Point stands in as a hider with nothing but a position. Because
 * that list is shared, the tests rely on it being empty when a new host starts.
 */
using System.Numerics;
using Lumberlight.Engine;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.FoW;

public sealed class RevealerTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Negative values and NaN are stored as 0, while positive infinity passes. NaN needs its own
    /// care, since Math.Max would hand it on.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(7.5f, 7.5f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    public void Radius_is_never_negative(float value, float stored)
    {
        var revealer = Revealer(Vector3.Zero);
        revealer.Radius = value;
        Assert.Equal(stored, revealer.Radius);
    }

    /// <summary>
    /// Below 0.01 the force is raised to 0.01, above 1 it is lowered to 1, and NaN ends at the
    /// lower bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-1f, 0.01f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0.01f)]
    public void Reveal_force_is_held_between_a_hundredth_and_one(float value, float stored)
    {
        var revealer = Revealer(Vector3.Zero);
        revealer.RevealForce = value;
        Assert.Equal(stored, revealer.RevealForce);
    }

    [Fact]
    public void Revealers_take_part_while_enabled_in_the_order_of_enabling()
    {
        var a = Revealer(Vector3.Zero);
        var b = Revealer(Vector3.One);
        Assert.Equal([a, b], FogOfWar.Revealers);

        a.enabled = false;
        Assert.Equal([b], FogOfWar.Revealers);
        a.enabled = true;
        // Enabling again appends at the end, so a comes back behind b and does not regain its old
        // place.
        Assert.Equal([b, a], FogOfWar.Revealers);

        // Deactivating the object takes its revealer off the list just as disabling the component
        // does.
        b.gameObject.SetActive(false);
        Assert.Equal([a], FogOfWar.Revealers);

        EngineObject.Destroy(a.gameObject);
        // The destroyed revealer has to be off the list once this frame has run.
        _host.RunFrame(0.02f);
        Assert.Empty(FogOfWar.Revealers);

        // Removing one that is not listed does nothing.
        FogOfWar.RemoveRevealer(a);
        Assert.Empty(FogOfWar.Revealers);
    }

    /// <summary>
    /// The reach is radius × force: 10 × 0.5 = 5, so 4.99 is seen and exactly 5 is not. Height
    /// counts too: 3 across and 3 up is about 4.24, beyond a reach of 4. With radius 0 even
    /// distance 0 is outside.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 4.99f, 0f, true)]
    [InlineData(10f, 0.5f, 5f, 0f, false)]
    [InlineData(4f, 1f, 3f, 0f, true)]
    [InlineData(4f, 1f, 3f, 3f, false)]
    [InlineData(0f, 1f, 0f, 0f, false)]
    public void A_hider_is_visible_strictly_inside_radius_times_force_in_space(float radius, float force, float across, float up, bool visible)
    {
        var revealer = Revealer(new Vector3(2f, 1f, -3f));
        revealer.Radius = radius;
        revealer.RevealForce = force;
        var hider = new Point(revealer.Position + new Vector3(across, up, 0f));
        Assert.Equal(visible, FogOfWar.IsHiderVisible(hider));
    }

    [Fact]
    public void Without_revealers_nothing_is_visible_and_any_revealer_in_range_is_enough()
    {
        var hider = new Point(Vector3.Zero);
        Assert.False(FogOfWar.IsHiderVisible(hider));

        // Radius and force keep their defaults here, under which 50 units is out of range and 9 is
        // within it.
        Revealer(new Vector3(50f, 0f, 0f));
        Assert.False(FogOfWar.IsHiderVisible(hider));
        var near = Revealer(new Vector3(0f, 0f, 9f));
        Assert.True(FogOfWar.IsHiderVisible(hider));
        near.enabled = false;
        Assert.False(FogOfWar.IsHiderVisible(hider));
    }

    private static FogRevealer Revealer(Vector3 at)
    {
        var go = new GameObject("revealer");
        // Placed before the component is added, because the revealer is listed as soon as it is
        // added.
        go.transform.position = at;
        return go.AddComponent<FogRevealer>();
    }

    private sealed class Point(Vector3 position) : IHider
    {
        public Vector3 Position => position;
    }
}
