/*
 * Follows the tutorial guide as it leads the player from the tree to the lit and then the unlit
 * bonfire with a bobbing arrow. Start wires a guide to the scene built in the constructor and runs
 * its first frame; Approach then moves the player and runs the frame in which arrival is noticed.
 * From there tests advance game time in fixed frames and check the target, the arrow and the
 * running tweens. The later tests cover the guide's removal, which stores the seen mark and stops
 * tweens that must not outlive it.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Tweens;
using Lumberlight.Game.Tests.Sfx;
using Guide = Game.Scripts.Tutorial;

namespace Lumberlight.Game.Tests.Tutorial;

public sealed class TutorialTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameHost _host = new();
    private readonly Transform _arrow;
    private readonly Transform _tree;
    private readonly Transform _lit;
    private readonly Transform _unlit;
    private readonly Transform _player;

    public TutorialTests()
    {
        _arrow = Thing("Arrow", Vector3.Zero);
        _tree = Thing("Tree", new Vector3(0f, 0.5f, 0f));
        _lit = Thing("Lit Bonfire", new Vector3(20f, 0f, 0f));
        _unlit = Thing("Unlit Bonfire", new Vector3(40f, 0f, 0f));
        _player = Thing("Player", new Vector3(0f, 0.5f, -10f));
    }

    public void Dispose() => _host.Dispose();

    private static Transform Thing(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>
    /// Stores the preference before the guide's first frame, because the guide decides from it
    /// whether to run. With null the key stays unset, as on a first play. The scene fields are also
    /// assigned before that frame, which already places the arrow.
    /// </summary>
    private Guide Start(int? stored = null)
    {
        if (stored is { } value)
        {
            Preferences.SetInt(Guide.TutorialKey, value);
        }

        var tutorial = new GameObject("Tutorial").AddComponent<Guide>();
        tutorial.arrow = _arrow;
        tutorial.tree = _tree;
        tutorial.activeBonfire = _lit;
        tutorial.inactiveBonfire = _unlit;
        tutorial.player = _player;
        _host.RunFrame(Frame);
        return tutorial;
    }

    /// <summary>Puts the player <paramref name="distance"/> from a target (along z) and runs the arrival frame.</summary>
    private void Approach(Transform target, float distance)
    {
        // Offsets along z from the target's own position, height included, so the distance between
        // the two is exactly the one given.
        _player.position = target.position + new Vector3(0f, 0f, distance);
        _host.RunFrame(Frame);
    }

    [Fact]
    public void On_first_play_the_arrow_bobs_over_the_tree_between_one_and_a_half_and_three_and_a_half_units_without_end()
    {
        var tutorial = Start();

        Assert.Same(_tree, tutorial.CurrentTarget);
        Assert.True(_arrow.gameObject.activeSelf);
        // The tree stands at 0.5, so the bob runs from 0.5 + 1.5 = 2 up to 0.5 + 3.5 = 4.
        Assert.Equal(new Vector3(0f, 2f, 0f), _arrow.position);

        // One second up, one second down, again and again; the top half-way through each bob.
        for (var bob = 0; bob < 3; bob++)
        {
            _host.RunSeconds(1f, Frame);
            // Two decimals leave room for the rounding that builds up over sixty frames of a
            // sixtieth of a second.
            Assert.Equal(4f, _arrow.position.Y, 2);
            _host.RunSeconds(1f, Frame);
            Assert.Equal(2f, _arrow.position.Y, 2);
        }

        Assert.Equal(0f, _arrow.position.X);
        Assert.Equal(0f, _arrow.position.Z);
    }

    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.4999f, true)]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    public void The_player_arrives_only_closer_than_one_and_a_half_units(float distance, bool arrives)
    {
        var tutorial = Start();

        Approach(_tree, distance);
        // Outlasts the wait of two and a half seconds, so an arrival would have moved the arrow on
        // by now, and an unchanged target means there was none.
        _host.RunSeconds(3f, Frame);

        Assert.Same(arrives ? _lit : _tree, tutorial.CurrentTarget);
        Assert.Equal(arrives ? 20f : 0f, _arrow.position.X);
    }

    [Fact]
    public void The_arrow_moves_on_two_and_a_half_seconds_after_arrival_and_approaches_meanwhile_change_nothing()
    {
        var tutorial = Start();
        Approach(_tree, 1.4f);
        // The guide switches itself off for the wait, which is why approaches in that time go
        // unnoticed.
        Assert.False(tutorial.enabled);

        // Standing at the unlit bonfire during the wait neither skips a target nor cuts the wait short.
        _host.RunSeconds(1f, Frame);
        Approach(_unlit, 0f);
        // Together with the second and the frame before it this makes about 2.42 s, just short of
        // the 2.5 s wait. The 0.15 s further down brings it to about 2.57 s.
        _host.RunSeconds(1.4f, Frame);
        Assert.Same(_tree, tutorial.CurrentTarget);
        Assert.Equal(0f, _arrow.position.X);

        _host.RunSeconds(0.15f, Frame);
        Assert.Same(_lit, tutorial.CurrentTarget);
        Assert.True(tutorial.enabled);
        Assert.Equal((20f, 0f), (_arrow.position.X, _arrow.position.Z));
        // The lit bonfire stands at 0, so the new bob starts at 1.5 and has had only a few frames
        // to rise.
        Assert.InRange(_arrow.position.Y, 1.5f, 1.6f);
    }

    [Fact]
    public void The_wait_stands_still_while_the_menu_has_frozen_time()
    {
        var tutorial = Start();
        Approach(_tree, 1f);
        _host.RunSeconds(1f, Frame);

        Time.timeScale = 0f;
        // Ten seconds of frames at time scale 0 add nothing to the wait: 1 s before and 1.4 s
        // after make 2.4 s, still too short, and the last 0.2 s completes it.
        _host.RunSeconds(10f, Frame);
        Assert.Same(_tree, tutorial.CurrentTarget);

        Time.timeScale = 1f;
        _host.RunSeconds(1.4f, Frame);
        Assert.Same(_tree, tutorial.CurrentTarget);
        _host.RunSeconds(0.2f, Frame);
        Assert.Same(_lit, tutorial.CurrentTarget);
    }

    [Fact]
    public void After_the_unlit_bonfire_the_arrow_goes_away_and_the_guide_does_nothing_more()
    {
        var tutorial = Start();
        // The order matters, as only the current target counts for arrival. Each pass runs 2.6 s
        // to get past the wait before the next approach.
        foreach (var target in new[] { _tree, _lit, _unlit })
        {
            Approach(target, 0.5f);
            _host.RunSeconds(2.6f, Frame);
        }

        Assert.Null(tutorial.CurrentTarget);
        Assert.False(_arrow.gameObject.activeSelf);
        Assert.False(Tween.IsTweening(_arrow));

        // Returning to the first target must not start the round again.
        Approach(_tree, 0f);
        _host.RunSeconds(3f, Frame);
        Assert.Null(tutorial.CurrentTarget);
        Assert.False(_arrow.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void Only_a_stored_one_skips_the_guide(int? stored, bool runs)
    {
        var tutorial = Start(stored);
        _host.RunFrame(Frame);

        // When the guide is skipped, the arrow is destroyed and not merely hidden, as it is at the
        // end of a finished round.
        Assert.Equal(runs, !_arrow.IsDestroyed);
        Assert.Same(runs ? _tree : null, tutorial.CurrentTarget);
        Approach(_tree, 0f);
        _host.RunSeconds(3f, Frame);
        Assert.Same(runs ? _lit : null, tutorial.CurrentTarget);
    }

    [Fact]
    public void Going_away_at_the_first_target_marks_the_guide_as_seen_and_stops_every_tween()
    {
        var tutorial = Start();
        var other = new GameObject("Other").transform;
        // A tween unrelated to the guide, still far from its end, shows that removal stops more
        // than the arrow's own bob.
        Tween.MoveY(other, 10f, 5f);

        EngineObject.Destroy(tutorial.gameObject);
        _host.RunFrame(Frame);

        // Written even though no target was reached. As a stored 1 skips the guide, it will not
        // run at the next start.
        Assert.Equal(1, Preferences.GetInt(Guide.TutorialKey, 0));
        Assert.False(Tween.IsTweening(_arrow));
        Assert.False(Tween.IsTweening(other));
    }
    [Fact]
    public void Tweens_started_in_the_frame_the_guide_goes_belong_to_what_replaced_it_and_keep_playing()
    {
        var tutorial = Start();
        var before = new GameObject("Before").transform;
        var made = new GameObject("Made With The Replacement").transform;
        // Started outside the frame of the removal, so it counts as belonging to the old level and
        // must stop.
        Tween.MoveY(before, 10f, 5f);

        // A level replaced by a click: the old one goes at the end of the frame in which the new one was made.
        InFrame.Run(_host, () =>
        {
            EngineObject.Destroy(tutorial.gameObject);
            Tween.MoveY(made, 10f, 5f);
        });

        Assert.False(Tween.IsTweening(before));
        Assert.False(Tween.IsTweening(_arrow));
        Assert.True(Tween.IsTweening(made));
        _host.RunSeconds(1f, Frame);
        // Being listed as a tween is not enough; the object must really move after the old guide
        // has gone.
        Assert.True(made.position.Y > 0f);
    }

    [Fact]
    public void A_guide_replaced_between_frames_leaves_the_new_guide_s_arrow_bobbing()
    {
        var old = Start();
        var arrow = Thing("New Arrow", Vector3.Zero);

        // Between frames, as a level designer's saved level file replaces the level: the new guide starts its
        // bob on the next frame, and the old one goes at the end of that frame.
        EngineObject.Destroy(old.gameObject);
        // Made by hand and not through Start, since the old guide's removal and the new guide's
        // first frame must fall into the same RunFrame.
        var fresh = new GameObject("New Tutorial").AddComponent<Guide>();
        fresh.arrow = arrow;
        fresh.tree = _tree;
        fresh.activeBonfire = _lit;
        fresh.inactiveBonfire = _unlit;
        fresh.player = _player;
        _host.RunFrame(Frame);

        Assert.True(old.IsDestroyed);
        Assert.Same(_tree, fresh.CurrentTarget);
        // The old guide's cleanup ran in the very frame in which this bob began, and must spare
        // it.
        Assert.True(Tween.IsTweening(arrow));
        _host.RunSeconds(1f, Frame);
        Assert.Equal(4f, arrow.position.Y, 2);
    }
}
