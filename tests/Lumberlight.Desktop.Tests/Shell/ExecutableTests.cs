/*
 * Starts the built game as a child process with various options and checks its exit code, its
 * error output, the frame-time file and the screenshots. Tests that only need the result use
 * ExecutableRunner.Run. Those that act on a live game call Start, poll until it is ready, send a
 * signal or a window request, and then call Finish. The polling loops also end after 60 seconds or
 * when the process exits, so the asserts behind them decide whether the request got through.
 */
using Lumberlight.Desktop.Tools;
using Raylib_cs;

namespace Lumberlight.Desktop.Tests.Shell;

public sealed partial class ExecutableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-shell-").FullName;

    private const int SigTerm = 15;
    private const string FileLogSinkName = "lumberlight.log";

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Counts the frames written so far to a file the game may still be writing. A header and one
    /// frame line split into three pieces, the last one empty, so taking off two gives 1; an empty
    /// file gives -1. A file that does not exist yet raises an IOException and counts as 0.
    /// </summary>
    private static int FrameLines(string path)
    {
        try
        {
            // Sharing for reading and writing lets the file be opened while the game holds it open
            // for writing.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Split('\n').Length - 2;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Pixels of the PNG from (x0, y0) to its bottom-right corner that match.</summary>
    private static unsafe int CountPixels(string path, int x0, int y0, Func<Color, bool> match)
    {
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        var count = 0;
        for (var y = y0; y < image.Height; y++)
        {
            for (var x = x0; x < image.Width; x++)
            {
                // Colours lie row by row: in an image 800 wide, (400, 250) is entry 250 × 800 +
                // 400 = 200,400.
                count += match(colors[(y * image.Width) + x]) ? 1 : 0;
            }
        }

        // Both blocks are native memory that the garbage collector does not free.
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return count;
    }

    /// <summary>
    /// LibraryImport generates the body at build time, which is why the class is partial. The C
    /// function returns 0 when the signal was sent.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [Fact]
    public void MalformedOptionPrintsTheProblemAndUsageAndExitsWithTwo()
    {
        var outcome = ExecutableRunner.Run(["--size", "huge"]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("'huge' is not a size", outcome.StandardError, StringComparison.Ordinal);
        Assert.Contains("Usage: Lumberlight", outcome.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayOneLineNamesHeadlessAndTheExitCodeIsOne()
    {
        // Both variables are removed, since either one can point a program to a display.
        var outcome = ExecutableRunner.Run(["--data-dir", _folder], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, outcome.ExitCode);
        var line = Assert.Single(outcome.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunEndsAfterItsFramesAndWritesOneTimeLinePerFrame()
    {
        var times = Path.Combine(_folder, "times.csv");

        var outcome = ExecutableRunner.Run(["--headless", "--frames", "120", "--data-dir", _folder, "--frame-times", times], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        var lines = File.ReadAllLines(times);
        Assert.Equal("frame,update_ms,draw_ms,part", lines[0]);
        Assert.All(lines[1..], l => Assert.EndsWith(",level", l, StringComparison.Ordinal));
        // The header and 120 frames make 121 lines; the last one starts with 120, so frames are
        // numbered from 1.
        Assert.Equal(121, lines.Length);
        Assert.StartsWith("120,", lines[^1], StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_folder, "lumberlight.log")));
    }

    [Fact]
    public void SigtermEndsTheRunWithANormalQuit()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var times = Path.Combine(_folder, "times.csv");
        using var process = ExecutableRunner.Start(["--headless", "--data-dir", _folder, "--frame-times", times]);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Ten frame lines show that the game is in its loop, so the signal meets a running game
        // and not one still starting.
        while (FrameLines(times) < 10 && DateTime.UtcNow < deadline && !process.HasExited)
        {
            Thread.Sleep(20);
        }

        Assert.Equal(0, Kill(process.Id, SigTerm));
        var outcome = ExecutableRunner.Finish(process);

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.Contains("a signal asked to stop", outcome.StandardError, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void WindowedRunSavesAScreenshotOfTheWindow()
    {
        var shot = Path.Combine(_folder, "shot.png");

        var outcome = ExecutableRunner.Run(["--frames", "30", "--size", "640x360", "--screenshot", shot, "--data-dir", _folder]);

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.Null(PngCheck.Check(shot, 640, 360));
    }

    [DisplayFact]
    public void ClosingTheWindowQuitsNormallyOnce()
    {
        var times = Path.Combine(_folder, "times.csv");
        using var process = ExecutableRunner.Start(["--size", "320x200", "--data-dir", _folder, "--frame-times", times]);
        var closed = false;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!closed && DateTime.UtcNow < deadline && !process.HasExited)
        {
            Thread.Sleep(50);
            // Until the log file exists, Close is not called. The loop ends at the first success,
            // so the game gets one successful close request, to match the single quit line
            // expected below.
            closed = File.Exists(Path.Combine(_folder, FileLogSinkName)) && WindowCloser.Close("Lumberlight");
        }

        // Comes before the asserts because their messages need the exit code and the error text.
        var outcome = ExecutableRunner.Finish(process);

        Assert.True(closed, $"no window titled Lumberlight was found (exit {outcome.ExitCode}): {outcome.StandardError}");
        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        var quits = outcome.StandardError.Split('\n').Count(l => l.StartsWith("Quitting after", StringComparison.Ordinal));
        Assert.Equal(1, quits);
        Assert.Contains("the window was closed", outcome.StandardError, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void OnADoubleDensityScreenAResizedWindowKeepsTheHudInsideAndTheScreenshotAtTheWindowSize()
    {
        var shot = Path.Combine(_folder, "shot.png");
        ExecutableRunner.Outcome outcome;
        // 192 dots per inch is twice the customary 96. The block lasts until the game has ended,
        // so the setting covers its whole run.
        using (WindowCloser.UseDpi(192))
        {
            // The demo ends by itself after 150 frames, and the resize has to land before that,
            // hence the short wait between tries.
            using var process = ExecutableRunner.Start(["--demo", "--frames", "150", "--size", "320x200", "--screenshot", shot, "--data-dir", _folder]);
            var resized = false;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!resized && DateTime.UtcNow < deadline && !process.HasExited)
            {
                Thread.Sleep(20);
                resized = WindowCloser.Resize("Lumberlight", 800, 500);
            }

            outcome = ExecutableRunner.Finish(process);
            Assert.True(resized, "no window titled Lumberlight was found");
        }

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        // The picture must have the size asked for in the resize, neither the first 320x200 nor a
        // doubled 1600x1000.
        Assert.Null(PngCheck.Check(shot, 800, 500));

        // The demo's orange button belongs in the bottom-right corner of the window.
        var orange = CountPixels(shot, 400, 250, c => Math.Abs(c.R - 217) < 12 && Math.Abs(c.G - 140) < 12 && Math.Abs(c.B - 51) < 12);
        // The quarter holds 400 × 250 = 100,000 pixels, so the button must cover more than 3
        // percent of it.
        Assert.True(orange > 3000, $"{orange} pixels of the button in the bottom-right quarter");
    }

    [Fact]
    public void PngCheckRefusesAMissingFlatOrWronglySizedImage()
    {
        // The image is generated in memory and needs no window, so this runs without a display.
        var flat = Path.Combine(_folder, "flat.png");
        var image = Raylib.GenImageColor(8, 6, new Color(10, 20, 30, 255));
        Raylib.ExportImage(image, flat);
        Raylib.UnloadImage(image);

        Assert.Equal("no such file", PngCheck.Check(Path.Combine(_folder, "none.png"), 8, 6));
        Assert.Equal("every pixel has the same colour (10, 20, 30)", PngCheck.Check(flat, 8, 6));
        // This image is both flat and of the wrong size, and the size is what must be reported.
        Assert.Equal("the image is 8x6, not 16x6", PngCheck.Check(flat, 16, 6));
    }
}
