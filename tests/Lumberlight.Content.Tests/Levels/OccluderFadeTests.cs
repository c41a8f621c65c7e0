/*
 * Plays the first shipped level and moves the player behind a pine and away again, checking which
 * material the pine's renderer holds each time. The host runs frames after each move, because the
 * fade reacts only as the game is stepped.
 */
using System.Numerics;
using Game.Scripts;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Tests.Levels;

public sealed class OccluderFadeTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tree_between_the_camera_and_the_player_turns_see_through_until_the_player_moves_on()
    {
        var level = StartedGame.FirstLevel(_host);
        var player = level.playerHealth!.GetComponent<Rigidbody>()!;
        var fade = level.GetComponentInChildren<OccluderFade>()!;

        // The hand-placed pine of the first level stands at (4, -2); the camera looks from the south.
        var pine = level.GetComponentsInChildren<MeshRenderer>()
            .First(r => r.gameObject.name == "Model" && Vector3.Distance(r.transform.position, new Vector3(4f, 0f, -2f)) < 0.01f);
        // Kept by reference, since the last check wants this very material back, not one that
        // looks alike.
        var own = pine.sharedMaterial;

        // Puts the player 2.8 north of the trunk, on the far side from the camera.
        player.position = new Vector3(4f, 0f, 0.8f);
        _host.RunFrames(3);
        Assert.Same(fade.fadedMaterial, pine.sharedMaterial);

        player.position = new Vector3(-12f, 0f, -12f);
        _host.RunFrames(3);
        Assert.Same(own, pine.sharedMaterial);
    }
}
