using System.Numerics;
using Game.Scripts.Fire;
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Game.Scripts.Inventory;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Sounds;
using Lumberlight.Desktop.Autoplay;
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Shell;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using Manager = Game.Scripts.LevelManager.LevelManager;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>
/// The moments that matter to a player are both seen and heard: the built-in player plays a level in a real
/// window, and each felling, feeding, lighting and the win plays its sound in the frame it happens and shows on
/// screen; so does the loss of a player who walks off into the fog; and the firelight flickers. Set
/// LUMBERLIGHT_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class MomentShowTests : IClassFixture<ShowWindow>, IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ShowWindow _window;
    private readonly RecordingAudioBackend _audio = new();
    private readonly GameHost _host;
    private readonly string? _shots = Environment.GetEnvironmentVariable("LUMBERLIGHT_SHOTS");

    public MomentShowTests(ShowWindow window)
    {
        _window = window;
        _host = new GameHost(new GameHostOptions { Seed = 1, SoundBank = SoundBankBuilder.Build(), AudioBackend = _audio });
    }

    public void Dispose()
    {
        _host.Dispose();
        _audio.Dispose();
    }

    // Firelight on screen: bright, warm pixels.
    private static int Flames(RlColor[] pixels) => pixels.Count(p => p.R > 200 && p.G > 90 && p.B < 110 && p.R > p.B + 120);

    private string? Shot(string name) => _shots is null ? null : Path.Combine(_shots, name);

    private int Plays(string path) => _audio.CallsOf(AudioCallKind.Play, path).Count;

    private Game.Scripts.LevelManager.Level Start(int levelIndex)
    {
        Manager.StartLevelOverride = levelIndex;
        new GameScene(LevelCatalog.Shipped()).Build(_host, new ShellOptions());
        _host.RunFrames(3);
        return EngineObject.FindFirstObjectByType<Manager>()!.CurrentLevel!;
    }

    private static bool Alive(string objectName) =>
        EngineObject.FindObjectsByType<ParticleEffect>().Any(e => e.gameObject.name.StartsWith(objectName, StringComparison.Ordinal) && e.particleCount > 0);

    [DisplayFact]
    public void Felling_feeding_lighting_and_the_win_are_each_heard_and_seen()
    {
        // Birch Hollow: the built-in player has to fell trees and feed the fire on its way to three cold bonfires.
        var level = Start(1);
        var autoplay = new AutoplayHook(levelsToWin: 1);
        var moments = new Dictionary<string, string>
        {
            [SoundEvents.TreeFall] = "felling.png",
            [SoundEvents.Feed] = "feeding.png",
            [SoundEvents.Ignite] = "lighting.png",
        };
        var seen = new HashSet<string>();
        var heardBefore = moments.Keys.ToDictionary(k => k, Plays);
        for (var t = 0f; t < AutoplayHook.LevelTimeLimit && Plays(SoundEvents.LevelComplete) == 0; t += Frame)
        {
            var dt = Frame;
            autoplay.BeforeFrame(_host, ref dt, focused: true);
            _host.RunFrame(dt);
            autoplay.AfterFrame(_host);
            foreach (var (sound, picture) in moments)
            {
                if (seen.Contains(sound) || Plays(sound) == heardBefore[sound])
                {
                    continue;
                }

                seen.Add(sound);
                _host.RunFrames(sound == SoundEvents.Ignite ? 20 : 6);
                Assert.True(Shows(sound), $"{sound} was heard but nothing of it shows");
                var pixels = _window.Frame(_host, Shot(picture));
                Assert.True(Flames(pixels) > 100, $"{picture}: only {Flames(pixels)} firelit pixels");
            }
        }

        // Won: the built-in player is let go here, so the win window stays up.
        Assert.True(FireSystem.Instance!.GetInactiveBonfiresCount() == 0, "the level was not won");
        Assert.Equal(moments.Keys.Order(), seen.Order());
        Assert.Equal(1, Plays(SoundEvents.LevelComplete));
        var window = EngineObject.FindFirstObjectByType<EnableUI>()!.winWindow!;
        _host.RunFrames(60);
        Assert.True(window.activeInHierarchy);
        var won = _window.Frame(_host, Shot("win.png"));
        Assert.True(Flames(won) > 100, $"win.png: only {Flames(won)} firelit pixels");
    }

    [DisplayFact]
    public void Walking_off_into_the_fog_until_the_end_is_heard_and_seen()
    {
        var level = Start(0);
        var player = level.playerHealth!;
        var stick = new StickFinger(_host);
        for (var t = 0f; t < 120f && player.CurrentHealth > 0f; t += Frame)
        {
            // Straight south, away from every bonfire, then standing still in the dark.
            stick.Push(player.transform.position.Z > -24f ? new Vector2(0f, -1f) : Vector2.Zero);
            _host.RunFrame(Frame);
        }

        stick.Release();
        Assert.True(player.CurrentHealth <= 0f, $"the player still has {player.CurrentHealth} health");
        Assert.Equal(1, Plays(SoundEvents.LevelLost));
        Assert.True(player.GetComponent<PlayerDeath>()!.vfx!.IsAlive(), "the death effect is not playing");
        _host.RunFrames(60);
        Assert.True(EngineObject.FindFirstObjectByType<EnableUI>()!.loseWindow!.activeInHierarchy);
        var lost = _window.Frame(_host, Shot("lose.png"));
        Assert.True(lost.Count(p => p.R > 200 && p.G > 200 && p.B > 200) > 500, "the lose window's words are not on screen");
    }

    [DisplayFact]
    public void The_firelight_flickers_visibly_but_calmly()
    {
        // The first level's burning bonfire, seen from the start; the light on the ground around it, frame by frame.
        Start(0);
        var fire = FireSystem.Instance!.activeBonfires[0].transform.position;
        _host.RunFrames(120);
        var light = new List<double>();
        for (var i = 0; i < 90; i++)
        {
            var pixels = _window.Frame(_host);
            var at = Screen(fire);
            light.Add(Warmth(pixels, (int)at.X, (int)at.Y, 140));
        }

        var mean = light.Average();
        var spread = Math.Sqrt(light.Average(l => (l - mean) * (l - mean))) / mean;
        var steps = light.Zip(light.Skip(1), (a, b) => Math.Abs(b - a) / mean).ToList();
        var summary = $"mean {mean:0.0}, spread {spread:P1}, largest step {steps.Max():P1}";
        Console.WriteLine("Firelight: " + summary);
        // Unsteady particles alone give about 3 %; the glow's breathing adds the rest. No frame jumps.
        Assert.True(spread is > 0.05 and < 0.2, summary);
        Assert.True(steps.Max() < 0.2, summary);
    }

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // How warm the light is in the square of half side <paramref name="half"/> around (x, y): red over blue, on average.
    private static double Warmth(RlColor[] pixels, int x, int y, int half)
    {
        var sum = 0.0;
        var n = 0;
        for (var row = Math.Max(0, y - half); row < Math.Min(ShowWindow.Height, y + half); row++)
        {
            for (var column = Math.Max(0, x - half); column < Math.Min(ShowWindow.Width, x + half); column++)
            {
                var p = pixels[(row * ShowWindow.Width) + column];
                sum += Math.Max(0, p.R - p.B);
                n++;
            }
        }

        return n == 0 ? 0 : sum / n;
    }

    // What the player sees of each moment a few frames after its sound.
    private static bool Shows(string sound) => sound switch
    {
        SoundEvents.TreeFall => Alive("Tree Destroy"),
        SoundEvents.Feed => EngineObject.FindObjectsByType<InventoryResource>().Any(w => w.curveMotion is { IsMoving: true }),
        SoundEvents.Ignite => FireSystem.Instance is { } fire && fire.activeBonfires.Count > 1 && fire.activeBonfires[^1].revealerState is { activeSelf: true },
        _ => false,
    };
}
