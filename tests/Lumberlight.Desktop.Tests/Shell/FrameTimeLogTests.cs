/*
 * Checks the CSV file and the two summary sentences that FrameTimeLog makes from frame times.
 * Empty frames go in through AddEmpty and level frames through Add, and both kinds share one file,
 * told apart by its last column. The first tests feed in made-up times whose percentiles are known
 * beforehand; the last runs the executable with a window and reads back its file and its standard
 * error.
 */
using Lumberlight.Desktop.Shell;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>The frame-time report: the empty frames first, then the level's, and the level measured against them.</summary>
public sealed class FrameTimeLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-times-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Both_parts_are_written_and_summarised_without_their_warm_up_and_the_level_reads_as_multiples_of_the_empty_frame()
    {
        var path = Path.Combine(_folder, "times.csv");
        string? level;
        string? empty;
        // The summaries are taken while the log is open, and the file is read only after the block
        // has disposed it, when the rows must all be on disk.
        using (var log = new FrameTimeLog(path))
        {
            // Warm-up frames are slow and left out; then 2 ms empty frames with a 4 ms tail, 5 ms level frames with a 12 ms tail.
            for (var i = 1; i <= FrameTimeLog.EmptyFrames; i++)
            {
                // One frame in ten is slow, so the tail holds 10% of the frames: the median stays
                // at 2 ms while the 95th percentile falls on 4 ms.
                log.AddEmpty(i, i <= FrameTimeLog.WarmUpFrames ? 50.0 : i % 10 == 0 ? 4.0 : 2.0);
            }

            for (var i = 1; i <= 300; i++)
            {
                // A level frame counts as update plus draw: 1 + 4 = 5 ms, and 1 + 11 = 12 ms in
                // the tail. Warm-up frames take 44 ms or more and would pull up the 95th
                // percentile if they were counted.
                log.Add(i, i <= FrameTimeLog.WarmUpFrames ? 40.0 : 1.0, i % 10 == 0 ? 11.0 : 4.0);
            }

            level = log.Summary();
            empty = log.EmptySummary();
        }

        // The percentiles come from half-percent bins, so each figure is read back with that tolerance.
        Assert.StartsWith("Frame times over frames 61-300: median ", level, StringComparison.Ordinal);
        var match = System.Text.RegularExpressions.Regex.Match(
            empty!,
            @"^Empty frames \(clear and present\) over frames 61-240: median ([\d.]+) ms, 95th percentile ([\d.]+) ms\. "
            + @"The level's frames take ([\d.]+) times the empty frame's median and ([\d.]+) times its 95th percentile\.$");
        Assert.True(match.Success, empty);
        // Empty median and 95th percentile in ms, then the level's ratios to them: 5 / 2 = 2.5 and
        // 12 / 4 = 3. A ratio carries the bin error of two figures, hence the 1% range.
        double[] expected = [2.0, 4.0, 2.5, 3.0];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(double.Parse(match.Groups[i + 1].Value, System.Globalization.CultureInfo.InvariantCulture), expected[i] * 0.99, expected[i] * 1.01);
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal("frame,update_ms,draw_ms,part", lines[0]);
        // One header, then a row per frame. Warm-up frames are missing from the summaries only;
        // the file keeps them, as the 50 ms and 40 ms rows below show. Frame numbers start again
        // at 1 with the level part.
        Assert.Equal(1 + FrameTimeLog.EmptyFrames + 300, lines.Length);
        Assert.Equal("1,0.000,50.000,empty", lines[1]);
        Assert.Equal("240,0.000,4.000,empty", lines[FrameTimeLog.EmptyFrames]);
        Assert.Equal("1,40.000,4.000,level", lines[FrameTimeLog.EmptyFrames + 1]);
    }

    [Fact]
    public void Without_empty_frames_there_is_no_comparison_and_without_level_frames_only_the_empty_part()
    {
        using var headless = new FrameTimeLog(Path.Combine(_folder, "headless.csv"));
        headless.Add(1, 1.0, 0.0);
        Assert.Null(headless.EmptySummary());

        using var closedEarly = new FrameTimeLog(Path.Combine(_folder, "closed.csv"));
        closedEarly.AddEmpty(1, 2.0);
        Assert.Null(closedEarly.Summary());
        // With no more frames than the warm-up, the summary uses what there is, here frames 1-1,
        // instead of leaving them all out. The comparison sentence is dropped because no level
        // frame was added.
        Assert.Equal("Empty frames (clear and present) over frames 1-1: median 2.00 ms, 95th percentile 2.00 ms.", closedEarly.EmptySummary());
    }

    [DisplayFact]
    public void A_window_measures_its_empty_frames_before_the_level_s_and_logs_both_with_the_ratios()
    {
        var times = Path.Combine(_folder, "window.csv");

        var outcome = ExecutableRunner.Run(["--frames", "20", "--size", "640x360", "--data-dir", _folder, "--frame-times", times]);

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        // Skips the header and keeps the text after the last comma, so the list shows the order of
        // the parts: the empty frames must all come before the first level frame.
        var parts = File.ReadAllLines(times).Skip(1).Select(l => l[(l.LastIndexOf(',') + 1)..]).ToList();
        Assert.Equal(Enumerable.Repeat("empty", FrameTimeLog.EmptyFrames).Concat(Enumerable.Repeat("level", 20)), parts);
        // Twenty level frames are fewer than the warm-up, so the range starts at 1, while the
        // empty part is long enough to start at 61.
        Assert.Contains("Frame times over frames 1-20: median", outcome.StandardError, StringComparison.Ordinal);
        Assert.Contains("Empty frames (clear and present) over frames 61-240: median", outcome.StandardError, StringComparison.Ordinal);
        Assert.Contains("times the empty frame's median and", outcome.StandardError, StringComparison.Ordinal);
    }
}
