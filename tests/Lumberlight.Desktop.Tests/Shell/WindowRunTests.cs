/*
 * Runs the real executable several times against one temporary data folder and checks what it
 * remembers. Store edits the preferences file before a run, Run returns the picture size that the
 * program reports, and Stored reads what the run left behind. The runs share that file, so their
 * order matters.
 */
using System.Text.Json.Nodes;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>The executable's window: remembered between runs, fullscreen, --size for one run.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Preferences => Path.Combine(_folder, "preferences.json");

    [DisplayFact]
    public void The_window_comes_back_as_it_was_left_and_size_overrides_it_for_one_run()
    {
        Store(("shell.window.x", 40), ("shell.window.y", 30), ("shell.window.width", 640), ("shell.window.height", 400), ("shell.window.fullscreen", 0));
        Assert.Equal("640x400", Run());
        Assert.Equal(640, Stored("shell.window.width"));

        Assert.Equal("800x600", Run("--size", "800x600"));
        Assert.Equal(640, Stored("shell.window.width"));

        // Fullscreen covers the whole screen and keeps the windowed size for later.
        Store(("shell.window.fullscreen", 1));
        // The display's size is not known here, so the test can only require that it differs from
        // the windowed size.
        var screen = Run();
        Assert.NotEqual("640x400", screen);
        Assert.Equal(1, Stored("shell.window.fullscreen"));
        Assert.Equal(400, Stored("shell.window.height"));
    }

    private string Run(params string[] extra)
    {
        var shot = Path.Combine(_folder, "shot.png");
        var outcome = ExecutableRunner.Run(["--frames", "10", "--screenshot", shot, "--data-dir", _folder, "--demo", .. extra]);
        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        // Single fails the test when the line is missing or printed twice.
        var line = outcome.StandardError.Split('\n').Single(l => l.StartsWith("Screenshot saved", StringComparison.Ordinal));
        // Takes the text between the last pair of brackets, so "(640x400)" gives "640x400" even if
        // the path contains brackets.
        return line[(line.LastIndexOf('(') + 1)..line.LastIndexOf(')')];
    }

    private void Store(params (string Key, int Value)[] values)
    {
        // Merges into the existing file, so setting fullscreen alone keeps the size written
        // earlier; the first call starts from an empty object.
        var json = File.Exists(Preferences) ? JsonNode.Parse(File.ReadAllText(Preferences))!.AsObject() : [];
        foreach (var (key, value) in values)
        {
            json[key] = new JsonObject { ["type"] = "int", ["value"] = value };
        }

        File.WriteAllText(Preferences, json.ToJsonString());
    }

    private int Stored(string key) => JsonNode.Parse(File.ReadAllText(Preferences))![key]!["value"]!.GetValue<int>();
}
