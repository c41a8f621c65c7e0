/*
 * Checks that the torch return button shows its image only while torches are announced as
 * returnable, from the moment it is created until it is destroyed. Announcements are raised by a
 * small subclass of the fire system, so no fire has to be built.
 */
using Game.Scripts.Fire;
using Game.Scripts.GUI;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Game.Tests.GUI;

public sealed class TorchReturnButtonTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_image_follows_every_announcement_from_creation_until_destruction()
    {
        var go = new GameObject("return button");
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<TorchReturnButton>();
        button.image = image;

        // Heard before the button's first frame, as the fire system's own first announcement is.
        Announcer.Say(false);
        Assert.False(image.enabled);
        Announcer.Say(true);
        Assert.True(image.enabled);
        _host.RunFrame(0.02f);
        Announcer.Say(false);
        Assert.False(image.enabled);
        // Only the image is switched, so the object stays active.
        Assert.True(go.activeSelf);

        EngineObject.Destroy(go);
        _host.RunFrame(0.02f);
        // The image was left off, so any remaining subscription would show here by turning it on.
        Announcer.Say(true);
        Assert.False(image.enabled);
    }

    /// <summary>
    /// Deriving from FireSystem gives access to its raising method; Say is static, so no instance
    /// is needed.
    /// </summary>
    private sealed class Announcer : FireSystem
    {
        public static void Say(bool hasTorches) => RaiseHasTorchesToReturn(hasTorches);
    }
}
