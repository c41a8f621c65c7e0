/*
 * Builds the game in a temporary data folder with silent audio and drives it by hand. The
 * constructor attaches the log sink first, so lines logged while the scene is built are gathered
 * too. Run puts each host frame between the hook's BeforeFrame and AfterFrame, and a further call
 * continues the same game.
 */
using Lumberlight.Content.Levels;
using Lumberlight.Desktop.Autoplay;
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>The shipped game on a headless host, the autoplay at the stick, the log gathered; stepped at 60 frames a second.</summary>
internal sealed class AutoplayRig : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-autoplay-").FullName;
    private readonly IDisposable _sink;

    public AutoplayRig(int level, int levelsToWin, Mischief? mischief = null, int seed = 1, float levelTimeLimit = AutoplayHook.LevelTimeLimit)
    {
        _sink = Log.AddSink(Lines.Add);
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = _folder, AudioBackend = new NullAudioBackend() });
        Manager.StartLevelOverride = level;
        new GameScene(LevelCatalog.Shipped()).Build(Host, new ShellOptions { Headless = true });
        Autoplay = new AutoplayHook(levelsToWin, mischief, levelTimeLimit);
    }

    public GameHost Host { get; }

    public AutoplayHook Autoplay { get; }

    public List<LogLine> Lines { get; } = [];

    /// <summary>Runs frames until the autoplay is done or <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(float seconds)
    {
        // Rounded rather than cut off, so a quotient just under a whole number loses no frame;
        // Run(Step) gives exactly one.
        var frames = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < frames && !Autoplay.Done; i++)
        {
            // A fresh copy each frame, because BeforeFrame takes it by reference and may change
            // it.
            var dt = Step;
            Autoplay.BeforeFrame(Host, ref dt, focused: true);
            Host.RunFrame(dt);
            Autoplay.AfterFrame(Host);
        }
    }

    public void Dispose()
    {
        // The host goes before the folder it was given as its data directory.
        Host.Dispose();
        _sink.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
