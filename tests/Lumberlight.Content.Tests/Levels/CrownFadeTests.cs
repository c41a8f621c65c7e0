using System.Numerics;
using Game.Scripts;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>
/// A bare clearing: the game's camera sixteen metres out at fifty degrees south of a player at the origin, and
/// grown trees (one and a half times) set around the line between them.
/// </summary>
public sealed class CrownFadeTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly GamePrefabs _prefabs = new();
    private readonly GameObject _player = new("Player");
    private readonly OccluderFade _fade;

    public CrownFadeTests()
    {
        var pitch = 50f * Mathf.Deg2Rad;
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, MathF.Sin(pitch) * 16f, -MathF.Cos(pitch) * 16f);
        _fade = camera.AddComponent<OccluderFade>();
        _fade.fadedMaterial = _prefabs.Materials.FadedLit;
        _fade.target = _player.transform;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    // Trunk well off the line, crown over the player's chest: only the crown hides the player.
    [InlineData("oak", 1.8f, -2f, true)]
    [InlineData("birch", 1.5f, -1.8f, true)]
    [InlineData("pine", 1.65f, -1.5f, true)]
    // Right in front: the trunk itself is in the way, as before.
    [InlineData("pine", 0f, -2f, true)]
    // Beside the line, its crown clear of it.
    [InlineData("oak", 3.5f, -2f, false)]
    [InlineData("pine", -2.6f, -1.5f, false)]
    // The line crosses the pine's bounding box beside its lowest tier but misses the cone itself.
    [InlineData("pine", 1.8f, -2f, false)]
    // Behind the player, where the crown is drawn after the player, never over it.
    [InlineData("oak", 0f, 2.5f, false)]
    [InlineData("birch", 0.5f, 2f, false)]
    public void Only_a_tree_whose_crown_or_trunk_stands_over_the_player_turns_see_through(string kind, float x, float z, bool hides)
    {
        var model = Plant(kind, x, z);
        var own = model.sharedMaterial;

        _host.RunFrames(2);

        Assert.Same(hides ? _fade.fadedMaterial : own, model.sharedMaterial);
    }

    [Fact]
    public void A_faded_crown_turns_solid_again_once_the_player_walks_out_from_under_it()
    {
        var covering = Plant("oak", 1.8f, -2f);
        var beside = Plant("oak", 3.5f, -2f);
        var own = covering.sharedMaterial;

        _host.RunFrames(2);
        Assert.Same(_fade.fadedMaterial, covering.sharedMaterial);
        Assert.Same(own, beside.sharedMaterial);

        // The camera stays put; the player steps west, so the line to them swings away from the oak.
        _player.transform.position = new Vector3(-3f, 0f, 0f);
        _host.RunFrames(2);
        Assert.Same(own, covering.sharedMaterial);
        Assert.Same(own, beside.sharedMaterial);
    }

    private MeshRenderer Plant(string kind, float x, float z)
    {
        var tree = EngineObject.Instantiate(_prefabs.Tree(kind));
        tree.transform.position = new Vector3(x, 0f, z);
        tree.transform.localScale = new Vector3(1.5f);
        return tree.GetComponentInChildren<MeshRenderer>()!;
    }
}
