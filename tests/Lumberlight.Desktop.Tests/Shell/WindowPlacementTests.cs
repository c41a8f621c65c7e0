/*
 * Checks how WindowPlacement.Resolve turns remembered values, the connected monitors and an
 * optional size into the placement to open with. The tests pass state through the static
 * Preferences: Remember, or a direct Set call, writes the keys and Resolve reads them back. The
 * monitor list is handed in, so no real screen is involved.
 */
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>The remembered window placement, checked against the monitors connected now.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    // Two side by side: 1920x1080 at the origin, 1280x1024 to its right.
    private static readonly MonitorArea[] Monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Nothing_remembered_gives_the_default_size_centred_on_the_first_monitor()
    {
        // Centred on 1920x1080: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180.
        Assert.Equal(new WindowPlacement(320, 180, 1280, 720, false, 0), WindowPlacement.Resolve(Monitors, null));
    }

    [Fact]
    public void A_remembered_placement_on_the_second_monitor_comes_back_as_it_was()
    {
        // Fits the second monitor, which spans x 1920 to 3200: the right edge is 2000 + 1000 =
        // 3000 and the bottom 100 + 700 = 800, under 1024. Fullscreen and monitor index must
        // survive too.
        var saved = new WindowPlacement(2000, 100, 1000, 700, true, 1);
        saved.Remember(keepSize: false);

        Assert.Equal(saved, WindowPlacement.Resolve(Monitors, null));
    }

    /// <summary>
    /// The last argument is the remembered monitor, and the default is expected on that one. In the
    /// int.MaxValue row, adding the width to x in int arithmetic would overflow.
    /// </summary>
    [Theory]
    [InlineData(5000, 100, 1000, 700, 0)] // right of every monitor
    [InlineData(-1500, 100, 1000, 700, 0)] // left of every monitor
    [InlineData(100, 1070, 1000, 700, 0)] // title bar below the first monitor's bottom edge
    [InlineData(100, -30, 1000, 700, 0)] // title bar above the top
    [InlineData(int.MaxValue, int.MaxValue, 1000, 700, 0)]
    [InlineData(100, 100, -800, 600, 0)] // negative size
    [InlineData(100, 100, 0, 0, 0)]
    [InlineData(100, 100, 40000, 30000, 0)] // larger than the monitor
    [InlineData(2000, 100, 1900, 1000, 1)] // fits the first monitor, not the second one it is on
    public void Off_screen_or_impossible_values_fall_back_to_the_default_centred(int x, int y, int width, int height, int monitor)
    {
        new WindowPlacement(x, y, width, height, false, monitor).Remember(keepSize: false);

        var area = Monitors[monitor];
        // For the second monitor this gives x = 1920 + 0 = 1920 and y = (1024 - 720) / 2 = 152.
        var expected = new WindowPlacement(area.X + ((area.Width - 1280) / 2), area.Y + ((area.Height - 720) / 2), 1280, 720, false, monitor);
        Assert.Equal(expected, WindowPlacement.Resolve(Monitors, null));
    }

    [Fact]
    public void Values_that_are_not_whole_numbers_or_a_monitor_that_is_gone_read_as_the_default()
    {
        // Only the height is usable here, yet 720 is expected rather than 700: a usable height
        // does not survive next to an unreadable width. Monitor 7 is past the end of the two-entry
        // list, so the first one is used.
        Preferences.SetString(WindowPlacement.XKey, "left");
        Preferences.SetFloat(WindowPlacement.YKey, 12.5f);
        Preferences.SetString(WindowPlacement.WidthKey, "wide");
        Preferences.SetInt(WindowPlacement.HeightKey, 700);
        Preferences.SetString(WindowPlacement.FullscreenKey, "yes");
        Preferences.SetInt(WindowPlacement.MonitorKey, 7);

        Assert.Equal(new WindowPlacement(320, 180, 1280, 720, false, 0), WindowPlacement.Resolve(Monitors, null));
    }

    [Fact]
    public void The_size_option_wins_for_one_run_and_the_remembered_size_is_kept()
    {
        new WindowPlacement(100, 100, 1000, 700, false, 0).Remember(keepSize: false);

        // The option replaces width and height alone; the remembered position stays.
        var placement = WindowPlacement.Resolve(Monitors, (800, 600));
        Assert.Equal(new WindowPlacement(100, 100, 800, 600, false, 0), placement);

        (placement with { X = 150 }).Remember(keepSize: true);
        // With keepSize the new x is stored, but the one-run width of 800 must not overwrite 1000.
        Assert.Equal(1000, Preferences.GetInt(WindowPlacement.WidthKey));
        Assert.Equal(150, Preferences.GetInt(WindowPlacement.XKey));
    }

    [Fact]
    public void Without_monitors_the_window_keeps_the_default_size()
    {
        // With no monitor there is nothing to centre on, so the position is the origin.
        Assert.Equal(new WindowPlacement(0, 0, 1280, 720, false, 0), WindowPlacement.Resolve([], null));
    }
}
