/*
 * Follows a log line through the three steps that decide whether a run ends.
 * RaylibLog.ParseWindowLibraryError extracts a code and a description, or gives null for other
 * lines. WindowStart.Refusal turns these into a reason, or null when the window can go on, and
 * RefusedMessage builds the printed line around the reason.
 */
using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Shell;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>
/// Which of the window library's errors, as raylib logs them, end the run with the game's own line (raylib would
/// crash after them) and which the window survives.
/// </summary>
public class WindowRefusalTests
{
    /// <summary>
    /// The first three rows share code 65542 but expect different reasons, so the description has
    /// to be looked at as well as the code.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "no GLX")]
    [InlineData("GLFW: Error: 65542 Description: GLX: Failed to load GLX", "no OpenGL library")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX version 1.3 is required", "GLX is too old")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "older than 3.3")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "no frame buffer")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to query input method", null)]
    [InlineData("GLFW: Error: 65539 Description: Invalid window attribute 0x0002000D", null)]
    public void A_window_library_error_is_a_refusal_only_where_no_window_can_be_made(string line, string? why)
    {
        var error = RaylibLog.ParseWindowLibraryError(line);

        // Survivable errors must parse too; only the next step tells them apart.
        Assert.NotNull(error);
        var refusal = WindowStart.Refusal(error.Value.Code, error.Value.Description);
        if (why is null)
        {
            Assert.Null(refusal);
        }
        else
        {
            Assert.NotNull(refusal);
            Assert.Contains(why, refusal, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The second line has the right prefix but no number as its code, and must give null rather
    /// than throw.
    /// </summary>
    [Theory]
    [InlineData("AUDIO: Device initialized successfully")]
    [InlineData("GLFW: Error: x Description: y")]
    [InlineData("")]
    public void Other_lines_are_not_window_library_errors(string line) => Assert.Null(RaylibLog.ParseWindowLibraryError(line));

    /// <summary>
    /// 0x00010006 is 65542, the code in the first row above.
    /// </summary>
    [Fact]
    public void A_refusal_reads_as_the_game_s_own_line() =>
        Assert.Equal(
            "Lumberlight: the window could not be opened (the display has no GLX, the X server's OpenGL extension); run with --headless to play without a window.",
            WindowStart.RefusedMessage(WindowStart.Refusal(0x00010006, "GLX: GLX extension not found")!));
}
