using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;

namespace Lumberlight.Content.Tests.Levels;

public sealed class SteadyFrameTests : IDisposable
{
    // The game's own sounds, so that every effect has a length and its release really waits.
    private readonly GameHost _host = new(new GameHostOptions { SoundBank = Lumberlight.Content.Sounds.SoundBankBuilder.Build() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A level runs (physics, animation, camera, HUD), with the sound off and on: with it on, every footstep
    /// starts an effect whose release waits on a pooled timer. Standing, a frame allocates nothing; running,
    /// the physics library now and then makes room for the contacts of trees the player meets, well under a
    /// byte a frame.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1200)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1200)]
    public void A_frame_of_play_allocates_nothing_once_the_level_runs(bool running, bool sound, long budget)
    {
        Assert.True(StartupScene.Build(LevelCatalog.Shipped()));
        Game.Scripts.GameSettings.SoundVolume = sound ? 1f : 0f;

        // A lantern keeps the runner in light: leaving the fire's light drains health, and a bar whose
        // number changes writes a new text, which is no steady frame.
        _host.RunFrame(1f / 60f);
        var player = EngineObject.FindFirstObjectByType<Game.Scripts.SimplePlayerController>()!;
        new GameObject("Lantern", player.transform).AddComponent<Vetrik.FoW.FogRevealer>();
        _host.Input.SetKey(Key.W, running);
        _host.Input.SetKey(Key.D, running);
        _host.RunFrames(600);

        // The runtime gives a lock its wait event (56 bytes) the first time a thread has to block on it. On a
        // loaded machine a physics worker can be held up inside one of the physics library's locks while this
        // thread helps with the step, and that event is charged to this thread in whichever frame it happens.
        // So a run that went over while a lock was contended is run once more (each lock gets its event only
        // once); a frame that allocates by itself fails both runs. Only once: from about fifty seconds in, the
        // level's frames are no longer steady ones.
        var allocated = 0L;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var contended = Monitor.LockContentionCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.RunFrames(1200);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated <= budget || Monitor.LockContentionCount == contended)
            {
                break;
            }
        }

        Assert.True(allocated <= budget, $"{allocated} bytes in 1200 frames");
    }
}
