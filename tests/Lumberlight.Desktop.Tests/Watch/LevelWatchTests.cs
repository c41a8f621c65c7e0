/*
 * Plays a level from a temporary file, rewrites the file as an editor would, and checks what
 * LevelWatch does with it. Run drives both sides: each step plays one host frame and then calls
 * AfterFrame, where the watch may look at the file and replace the level. Results are read from
 * the live scene, from ErrorsShown and from the captured log. Level produces the file's text;
 * replacing parts of it gives the broken versions.
 */
using System.Numerics;
using Game.Scripts.LevelManager;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Desktop.Watch;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Tests.Watch;

/// <summary>--watch: a saved level file is played anew; a broken one keeps the last good level and shows why.</summary>
public sealed class LevelWatchTests : IDisposable
{
    // Frames at 60 a second from a save to its reading: the next look (at most a second away), then the settling.
    private const int UntilRead = 90;

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-watch-").FullName;
    private readonly GameHost _host = new();
    private readonly LogCapture _log = new();
    private readonly string _file;

    /// <summary>
    /// The field initialisers have already made the folder, host and log capture. The file must be
    /// written before Build, which loads it.
    /// </summary>
    public LevelWatchTests()
    {
        _file = Path.Combine(_folder, "mine.json");
        File.WriteAllText(_file, Level("First"));
        Assert.True(StartupScene.Build(LevelCatalog.FromFile(_file)));
    }

    public void Dispose()
    {
        // The folder goes last, after the log capture and the host have been disposed.
        _log.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Saved_invalid_then_valid_plays_the_valid_version_with_no_error_left_on_screen()
    {
        var watch = new LevelWatch(_file);
        Run(watch, 10);
        // The playing level carries the file's name with "(Clone)" added, which tells the versions
        // apart.
        Assert.Equal("First(Clone)", Playing().name);
        var player = Player();
        // Moves the player away from the file's start of [0, -3], so that the checks at the end
        // can tell a kept position from a reset one.
        player.position = new Vector3(3f, player.position.Y, 2f);
        Run(watch, 2);

        // Still well-formed JSON, but a number where a boolean belongs. Only the first bonfire is
        // lit, so the error must point to $.bonfires[0].lit.
        File.WriteAllText(_file, Level("Second").Replace("\"lit\": true", "\"lit\": 3", StringComparison.Ordinal));
        Run(watch, UntilRead);
        Assert.StartsWith(WatchErrorPanel.Heading, watch.ErrorsShown, StringComparison.Ordinal);
        Assert.Contains("mine.json:", watch.ErrorsShown, StringComparison.Ordinal);
        Assert.Contains("$.bonfires[0].lit", watch.ErrorsShown, StringComparison.Ordinal);
        Assert.Equal("First(Clone)", Playing().name);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith("Level file not played: mine.json:", StringComparison.Ordinal));

        File.WriteAllText(_file, Level("Second"));
        Run(watch, UntilRead);
        Assert.Equal("", watch.ErrorsShown);
        Assert.Equal("Second(Clone)", Playing().name);
        // The replaced level must be gone, not left in the scene beside the new one.
        Assert.Single(EngineObject.FindObjectsByType<Level>());

        // The player goes on from where it stood, not from the file's start.
        Assert.Equal(3f, Player().position.X, 0.2f);
        Assert.Equal(2f, Player().position.Z, 0.2f);
    }

    [Fact]
    public void A_file_still_being_written_is_not_read_until_it_stands_still()
    {
        var watch = new LevelWatch(_file);
        Run(watch, 5);
        var full = Level("Third");
        // Half the text is not valid JSON, so reading it now would log an error.
        File.WriteAllText(_file, full[..(full.Length / 2)]);
        Run(watch, 6); // a tenth of a second: the editor is still writing
        File.WriteAllText(_file, full);
        Run(watch, UntilRead);

        Assert.Equal("Third(Clone)", Playing().name);
        // This is the check that the half file was not tried; the level's name alone would be
        // right even after a failed first reading.
        Assert.False(_log.Contains("Level file not played"));
    }

    [Fact]
    public void A_good_save_clears_the_errors_even_when_no_level_is_playing_to_replace()
    {
        // The lambda captures this variable, so setting it to false later makes each replacement
        // report failure without touching the scene.
        var replaceable = true;
        var watch = new LevelWatch(_file, file => replaceable && LevelReload.Replace(file));
        Run(watch, 5);
        File.WriteAllText(_file, Level("Second").Replace("\"lit\": true", "\"lit\": 3", StringComparison.Ordinal));
        Run(watch, UntilRead);
        Assert.NotEqual("", watch.ErrorsShown);

        replaceable = false;
        File.WriteAllText(_file, Level("Second"));
        Run(watch, UntilRead);
        // The file is valid, so the old errors must go although the replacement returned false.
        Assert.Equal("", watch.ErrorsShown);
    }

    [Fact]
    public void An_unchanged_file_is_looked_at_once_a_second_and_the_frames_between_allocate_nothing()
    {
        var watch = new LevelWatch(_file);
        // Just over a second of frames, so the start-up work is done before measuring begins.
        Run(watch, 61);
        var bytes = new List<long>();
        for (var i = 0; i < 120; i++)
        {
            _host.RunFrame(1f / 60f);
            // Measured around AfterFrame alone and for this thread only, so what the host's frame
            // allocates is not counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.AfterFrame(_host);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Two looks in two seconds; every other frame costs nothing.
        Assert.InRange(bytes.Count(b => b > 0), 1, 2);
    }

    /// <summary>
    /// Steps of a fixed 1/60 second make frame counts into time: 90 frames are 1.5 seconds.
    /// </summary>
    private void Run(LevelWatch watch, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.RunFrame(1f / 60f);
            watch.AfterFrame(_host);
        }
    }

    /// <summary>
    /// Looked up anew on each call, because a reload puts another level, with another player, in
    /// place of the old one.
    /// </summary>
    private static Level Playing() => EngineObject.FindFirstObjectByType<LevelManager>()!.CurrentLevel!;

    private static Transform Player() => Playing().playerHealth!.transform;

    /// <summary>
    /// The doubled dollar sign lets single braces stand as JSON, while {{name}} is filled in.
    /// </summary>
    private static string Level(string name) => $$"""
        {
          "name": "{{name}}",
          "player": { "position": [0, -3] },
          "fire": {},
          "bonfires": [
            { "position": [0, 0], "lit": true },
            { "position": [9, 9], "lit": false }
          ],
          "trees": [ { "position": [4, -2] } ]
        }
        """;
}
