using Lumberlight.Content.Levels;
using Lumberlight.Content.Sounds;
using Lumberlight.Desktop.Audio;
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Demo;
using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Tools;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Desktop.Shell;

/// <summary>Reads the command line, sets up the host and runs the windowed or headless loop.</summary>
public static class ShellRunner
{
    public static int Run(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine("Lumberlight: " + parsed.Error);
            Console.Error.WriteLine();
            Console.Error.Write(CommandLineParser.Usage);
            return ExitCodes.Usage;
        }

        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            return StandardOutput.Run(o =>
            {
                o.Write(CommandLineParser.Usage);
                return ExitCodes.Success;
            });
        }

        if (options.CheckPng is not null)
        {
            return PngCheck.Run(options.CheckPng, options.CheckPngWidth, options.CheckPngHeight);
        }

        if (options.WriteSoundBank is not null)
        {
            return SoundBankWrite.Run(options.WriteSoundBank);
        }

        // The shipped levels of a game begin to load on another thread at once (the level reader's set-up alone takes
        // tens of milliseconds): nothing of it is logged; the scene reports what is wrong with them.
        var runsGame = !options.ValidateLevels && options.LevelMap is null;
        var shippedLevels = runsGame && options.LevelFile is null && !options.Autoplay && !(options.Stress || options.Demo || options.PoolDemo);
        var readingLevels = shippedLevels ? Task.Run(LevelCatalog.Shipped) : null;

        // The run's log file opens first, so that what the threads below say is in it too.
        var dataDirectory = DataPaths.ResolveDataDirectory(options.DataDirectory);
        using var logFile = runsGame ? new FileLogSink(dataDirectory) : null;

        // A window's display is held from here.
        using var display = options.Headless || options.ValidateLevels || options.LevelMap is not null ? null : DisplayProbe.HoldDisplay();

        // The shipped levels of a game load on another thread while the host is made (and the window opens,
        // hidden until they are there); the scene checks that one can be played. Every other run reads its levels first.
        var loadsLevels = (display is not null || options.Headless) && shippedLevels;

        // The window (and the sound device) of the shipped game, which nothing before them can turn down, begin to
        // open at once: the window is the longest step. Every other run checks its levels and recording first.
        Task<IAudioBackend>? openingAudio = null;
        WindowOpening? window = null;
        if (loadsLevels && display is not null && options.Replay is null)
        {
            // The sound device starts opening just after (a window refused waits for it all the same).
            var audioStarted = new TaskCompletionSource<Task<IAudioBackend>>(TaskCreationOptions.RunContinuationsAsynchronously);
            window = WindowOpening.Begin(options.Width, options.Height, () => _ = Finished(Finished(audioStarted.Task)));
            openingAudio = OpenAudio(options);
            audioStarted.SetResult(openingAudio);
        }

        var loadingLevels = loadsLevels ? readingLevels : null;

        // The sounds come from the data folder's cache, or the file the build put beside the executable, or are
        // synthesised (the music above all takes long) and cached there: on another thread, while the levels load,
        // the window and the sound device open.
        var soundBank = runsGame ? Task.Run(() => SoundBankCache.Load(dataDirectory)) : null;
        using var warmUp = runsGame ? StartupWarmUp.Begin() : null;

        var catalog = loadingLevels is not null || options.Stress || options.Demo || options.PoolDemo ? null
            : options.LevelFile is null ? LevelCatalog.Shipped() : LevelCatalog.FromFile(options.LevelFile);
        if (options.LevelMap is not null)
        {
            return LevelMap.RunFor(options, catalog ?? LevelCatalog.Shipped());
        }

        if (options.ValidateLevels)
        {
            return StandardOutput.Run(o => LevelCheck.Report(catalog ?? LevelCatalog.Shipped(), o, Console.Error));
        }

        if (catalog is not null && !LevelCheck.Playable(catalog))
        {
            return ExitCodes.Failure;
        }

        var replay = Replay.RecordingSetup.LoadReplay(options, out var replayFailed);
        if (replayFailed)
        {
            return ExitCodes.Failure;
        }

        if (!options.Headless && display is null)
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage(Environment.GetEnvironmentVariable("DISPLAY")));
            return ExitCodes.Failure;
        }

        using var signals = new QuitSignals();

        // The window opens on a thread of its own (hidden; the OpenGL driver starts, the longest step) while the
        // sound device opens on another and this thread makes the host and builds the scene. A window refused is
        // reported after the sound device has given standard error back.
        openingAudio ??= OpenAudio(options);
        window ??= options.Headless ? null : WindowOpening.Begin(options.Width, options.Height, () => _ = Finished(openingAudio));

        // The host is made (and the scene built) while the sound bank loads and the sound device opens: the host
        // waits for them where the sound is first used. The device closes after the host, whether it was used or not.
        using var audio = new OpenedLater<IAudioBackend>(openingAudio);
        var sounds = soundBank!;
        using var host = new GameHost(new GameHostOptions
        {
            Seed = replay?.Recording.Seed ?? options.Seed ?? NewSeed(),

            // A replay starts from the recorded preferences and leaves the player's own alone.
            DataDirectory = replay is null ? dataDirectory : null,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            AudioWhenReady = () => (Finished(sounds), audio.Value),
        });

        // The fog's workers on CPUs of their own. This (the main) thread is pinned to one that none of them uses
        // after the first frame (see ShellSession): until then it can move to any free CPU, as the start-up work
        // on the other threads comes and goes. They start on another thread (each thread's start waits for a CPU,
        // tens of milliseconds in all while the start-up keeps every CPU busy); the loop waits for them before its
        // first frame, which brings their first work.
        var startingJobs = Task.Run(static () => Lumberlight.Engine.Jobs.JobSystem.Start(Lumberlight.Engine.Jobs.JobSystem.DefaultWorkerCount));

        // For this run only: the stored level index stays as it is.
        Game.Scripts.LevelManager.LevelManager.StartLevelOverride = options.Level;
        Vetrik.LocalizationService.Localization.LanguageOverride = options.Language;
        using var frameTimes = options.FrameTimes is null ? null : OpenFrameTimes(options.FrameTimes);
        var session = new ShellSession(host, options, signals, frameTimes) { BeforeLoop = startingJobs };
        if (options.Watch)
        {
            session.Hooks.Add(new Watch.LevelWatch(options.LevelFile!));
        }

        Replay.RecordingSetup.Attach(session, replay);
        if (options.Autoplay && catalog is not null)
        {
            session.Hooks.Add(new Autoplay.AutoplayHook(Autoplay.AutoplayHook.LevelsToWin(catalog.Levels.Count, options.Level)));
        }

        var scene = ChooseScene(options, catalog, loadingLevels);
        if (options.Headless)
        {
            scene.Prepare(host);
            if (!scene.CanPlay())
            {
                return ExitCodes.Failure;
            }

            scene.Build(host, options);
            HeadlessLoop.Run(session);
            return session.FinishHooks();
        }

        return WindowLoop.Run(session, scene, window!);
    }

#pragma warning disable RS0030 // start-up waits once for the sound bank and once for the sound device, before the first frame
    private static T Finished<T>(Task<T> work) => work.GetAwaiter().GetResult();
#pragma warning restore RS0030

    // A game's own random seed. Not the cryptographic generator: its library takes about 15 ms to load at start-up.
    private static int NewSeed() => BitConverter.ToInt32(Guid.NewGuid().ToByteArray(), 0) & int.MaxValue;

    /// <summary>What another thread is making, disposed (once it is there) with this.</summary>
    private sealed class OpenedLater<T>(Task<T> opening) : IDisposable
        where T : IDisposable
    {
        public T Value => Finished(opening);

        public void Dispose() => Value.Dispose();
    }

    // Headless runs make no sound; a window plays through the sound device when one opens.
    private static Task<IAudioBackend> OpenAudio(ShellOptions options)
    {
        if (options.Headless)
        {
            return Task.FromResult<IAudioBackend>(new NullAudioBackend());
        }

        RaylibLog.Install();
        return Task.Run(RaylibAudioBackend.Open);
    }

    private static IShellScene ChooseScene(ShellOptions options, LevelCatalog? catalog, Task<LevelCatalog>? loadingLevels) =>
        options.Stress ? new StressScene()
        : options.PoolDemo ? new PoolDemoScene()
        : loadingLevels is not null ? new GameScene(loadingLevels)
        : options.Demo || catalog is null ? new DemoScene()
        : new GameScene(catalog);

    private static FrameTimeLog? OpenFrameTimes(string path)
    {
        try
        {
            return new FrameTimeLog(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Frame times cannot be written to '{path}': {e.Message}");
            return null;
        }
    }
}
