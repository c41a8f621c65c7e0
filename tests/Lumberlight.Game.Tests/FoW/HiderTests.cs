/*
 * Exercises the link between a fog hider and the behaviours on its object, run through a headless
 * game host frame by frame. A test places a FogRevealer and an object with HiderBehaviour
 * components, changes position or light, runs frames and then reads what the behaviours were told.
 * Recorder logs the notifications, and SwitchSceneObjectBehaviour is checked by the active state
 * of its target. The host has to exist before any GameObject is made, which the field initialiser
 * ensures, and it is disposed after the test.
 */
using System.Numerics;
using Lumberlight.Engine;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.FoW;

public sealed class HiderTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_hider_tells_its_behaviours_only_when_its_visibility_changes()
    {
        var light = new GameObject("light").AddComponent<FogRevealer>();
        // With a radius of 4 the start at x = 20 is in fog and the later move to x = 1 is in
        // light.
        light.Radius = 4f;
        var player = new GameObject("player");
        player.transform.position = new Vector3(20f, 0f, 0f);
        var first = player.AddComponent<Recorder>();
        var second = player.AddComponent<Recorder>();
        // The test adds no hider itself: adding a HiderBehaviour brings one along, so this lookup
        // must succeed.
        var hider = player.GetComponent<FogHider>()!;

        // Starting in fog, nothing is said.
        _host.RunFrames(3);
        Assert.Empty(first.Calls);

        player.transform.position = new Vector3(1f, 0f, 0f);
        _host.RunFrames(3);
        // Three frames in light must yield one entry, so the list comparison checks for repeats as
        // well as for the value.
        Assert.Equal([true], first.Calls);
        Assert.Equal([true], second.Calls);
        Assert.True(hider.IsVisible);

        // Switching the light off is seen in the next frame step.
        light.enabled = false;
        _host.RunFrame(1f / 60f);
        Assert.Equal([true, false], first.Calls);
        Assert.Equal([true, false], second.Calls);
        _host.RunFrames(3);
        Assert.Equal(2, first.Calls.Count);

        // A behaviour destroyed on its own is not told any more; the others still are.
        EngineObject.Destroy(second);
        // Destruction takes effect with a frame, so one runs before the light returns. The list of
        // the destroyed recorder stays readable and must not grow.
        _host.RunFrame(1f / 60f);
        light.enabled = true;
        _host.RunFrames(2);
        Assert.Equal([true, false, true], first.Calls);
        Assert.Equal([true, false], second.Calls);
    }

    [Fact]
    public void A_hider_that_starts_in_light_hears_so_in_its_first_frame()
    {
        new GameObject("light").AddComponent<FogRevealer>();
        var recorder = new GameObject("player").AddComponent<Recorder>();
        // Adding the component says nothing yet; the notification belongs to the first frame.
        Assert.Empty(recorder.Calls);
        _host.RunFrame(1f / 60f);
        Assert.Equal([true], recorder.Calls);
    }

    [Fact]
    public void Behaviours_register_with_the_hider_whatever_the_order_of_the_components()
    {
        var template = GameObject.CreateTemplate("player");
        // The recorder goes on before the hider is asked for, so registration on the copy cannot
        // rely on the hider coming first.
        template.AddComponent<Recorder>();
        template.AddComponent<FogHider>();
        new GameObject("light").AddComponent<FogRevealer>();

        var copy = EngineObject.Instantiate(template);
        _host.RunFrame(1f / 60f);

        Assert.Single(copy.GetComponents<FogHider>());
        Assert.Equal([true], copy.GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void Switch_behaviour_shows_its_object_only_in_light()
    {
        var light = new GameObject("light").AddComponent<FogRevealer>();
        light.enabled = false;
        var holder = new GameObject("hider");
        var shown = new GameObject("shown", holder.transform);
        var sw = holder.AddComponent<SwitchSceneObjectBehaviour>();
        // The target is handed over while the light is off. It has to be active after the frame in
        // light and inactive after the frame in fog.
        sw.go = shown;
        // Here go stays null while the light goes on and off; the last assertion asks only that a
        // hider came with the behaviour.
        var empty = new GameObject("no target").AddComponent<SwitchSceneObjectBehaviour>();

        light.enabled = true;
        _host.RunFrame(1f / 60f);
        Assert.True(shown.activeSelf);
        light.enabled = false;
        _host.RunFrame(1f / 60f);
        Assert.False(shown.activeSelf);
        Assert.NotNull(empty.GetComponent<FogHider>());
    }

    private sealed class Recorder : HiderBehaviour
    {
        /// <summary>
        /// Kept in order of arrival, so comparing the list checks the number and the sequence of
        /// changes at once.
        /// </summary>
        public List<bool> Calls { get; } = [];

        public override void OnVisionStatusChanged(bool isVisible) => Calls.Add(isVisible);
    }
}
