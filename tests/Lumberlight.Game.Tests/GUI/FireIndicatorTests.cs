/*
 * Tests three displays driven by the state of the bonfires: the count of unlit ones, the arrow to
 * the nearest lit one and the torch return image. FireLevel builds a level with unlit bonfires at
 * given places, and planting torches lights them. The counter and the image must follow within the
 * call that plants or disconnects a torch, whereas the arrow is checked after a frame.
 */
using System.Numerics;
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Lumberlight.Game.Tests.Fire;

namespace Lumberlight.Game.Tests.GUI;

public sealed class FireIndicatorTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_counter_shows_the_unlit_bonfires_on_its_first_frame_and_after_each_lighting()
    {
        var level = FireLevel.Create(unlit: [new Vector3(8f, 0f, 0f), new Vector3(30f, 0f, 0f), new Vector3(-30f, 0f, 0f)]);
        var text = new GameObject("counter").AddComponent<Text>();
        text.text = "designed";
        text.gameObject.AddComponent<InactiveBonfiresCount>().counterText = text;
        // The first frame replaces the designed text, before any bonfire has been lit.
        _host.RunFrame(0.02f);
        Assert.Equal("3", text.text);

        level.Plant(new Vector3(5f, 0f, 0f));
        Assert.Equal("2", text.text);

        EngineObject.Destroy(text.gameObject);
        _host.RunFrame(0.02f);
        // These four torches light the bonfire at x = 30 and leave one unlit. The destroyed
        // counter must not hear of it and keeps the 2 it showed last.
        level.Plant(new Vector3(25f, 0f, 0f));
        level.Plant(new Vector3(20f, 0f, 0f));
        level.Plant(new Vector3(15f, 0f, 0f));
        level.Plant(new Vector3(10f, 0f, 0f));
        Assert.Equal(1, level.System.GetInactiveBonfiresCount());
        Assert.Equal("2", text.text);
    }

    [Fact]
    public void The_arrow_faces_the_nearest_lit_bonfire_every_frame_and_goes_with_the_players_death()
    {
        var level = FireLevel.Create(unlit: new Vector3(8f, 0f, 0f));
        var player = new GameObject("player").AddComponent<HealthComponent>();
        var arrow = new GameObject("arrow").AddComponent<ArrowPointer>();
        arrow.playerHealth = player;
        // The unlit bonfire at x = 8 is much nearer than the lit one at the origin, so facing the
        // origin shows that unlit ones are passed over.
        arrow.transform.position = new Vector3(10f, 0f, 3f);
        _host.RunFrame(0.02f);
        AssertFaces(arrow, Vector3.Zero);

        level.Plant(new Vector3(5f, 0f, 0f));
        _host.RunFrame(0.02f);
        // Now lit, the bonfire at x = 8 is about 3.6 away and the origin about 10.4.
        AssertFaces(arrow, new Vector3(8f, 0f, 0f));

        // From here the origin is nearer again, about 5.7 against 12.6, though no bonfire has
        // changed; the target has to be chosen anew as the arrow moves.
        arrow.transform.position = new Vector3(-4f, 0f, -4f);
        _host.RunFrame(0.02f);
        AssertFaces(arrow, Vector3.Zero);

        player.TakeDamage(100f);
        Assert.False(arrow.gameObject.activeSelf);
    }

    [Fact]
    public void The_torch_return_image_is_hidden_when_a_level_starts()
    {
        var image = new GameObject("button").AddComponent<Image>();
        image.gameObject.AddComponent<TorchReturnButton>().image = image;
        var level = FireLevel.Create(unlit: new Vector3(30f, 0f, 0f));
        _host.RunFrame(0.02f);
        Assert.False(image.enabled);
        level.Plant(new Vector3(5f, 0f, 0f));
        // Planting a torch shows the image, and taking back the last one hides it, both without a
        // frame in between.
        Assert.True(image.enabled);
        Assert.True(level.System.TryDisconnectLastTorch(out _));
        Assert.False(image.enabled);
    }

    private static void AssertFaces(ArrowPointer arrow, Vector3 target)
    {
        var expected = Vector3.Normalize(target - arrow.transform.position);
        var forward = arrow.transform.forward;
        // Both vectors have length 1, so their distance measures the error in direction whatever
        // the target's distance.
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"faces {forward}, not {expected}");
    }
}
