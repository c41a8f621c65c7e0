/*
 * Runs the game against displays that cannot give it the OpenGL it needs, and checks that it ends
 * with exit code 1 and a last error line naming the cause. One test starts a private Xvfb without
 * GLX and hands its display to the game through DISPLAY; the other keeps the test run's own
 * display and lowers the OpenGL version through a Mesa variable. Both pass their outcome to
 * AssertWindowRefused.
 */
using System.Diagnostics;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>A display without a usable OpenGL: the game's own line and exit 1, not a crash in the window library.</summary>
public sealed class NoOpenGlTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-gl-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AnXServerWithoutGlxGetsTheWindowCouldNotBeOpenedLine()
    {
        using var server = StartXvfbWithoutGlx();
        // Off Linux or without Xvfb the test returns here and counts as passed, not as skipped.
        if (server is null)
        {
            return;
        }

        var outcome = ExecutableRunner.Run(["--frames", "5", "--data-dir", _folder], new Dictionary<string, string?> { ["DISPLAY"] = server.Display });

        AssertWindowRefused(outcome, "no GLX");
    }

    [DisplayFact]
    public void AnOpenGlOlderThanTheGameNeedsGetsTheWindowCouldNotBeOpenedLine()
    {
        // Mesa then offers OpenGL 2.1 only.
        var outcome = ExecutableRunner.Run(["--frames", "5", "--data-dir", _folder], new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });

        AssertWindowRefused(outcome, "older than 3.3");
    }

    private static void AssertWindowRefused(ExecutableRunner.Outcome outcome, string why)
    {
        Assert.True(outcome.ExitCode == 1, $"exit {outcome.ExitCode}: {outcome.StandardError}");
        // Other log lines may come first, so only the last one is judged; without TrimEnd the
        // closing line break would make the last piece empty.
        var last = outcome.StandardError.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Lumberlight: the window could not be opened (", last, StringComparison.Ordinal);
        Assert.Contains(why, last, StringComparison.Ordinal);
        Assert.EndsWith("run with --headless to play without a window.", last, StringComparison.Ordinal);
    }

    /// <summary>A private Xvfb started with GLX switched off; null where Xvfb is not installed.</summary>
    private static XServer? StartXvfbWithoutGlx()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output once it is ready.
        foreach (var arg in (string[])["-displayfd", "1", "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(arg);
        }

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }

        // Drained in the background, so that a full error pipe cannot block the server while
        // ReadLine waits for the number.
        _ = process.StandardError.ReadToEndAsync();
        var number = process.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not report its display");
        return new XServer(process, ":" + number.Trim());
    }

    private sealed class XServer(Process process, string display) : IDisposable
    {
        public string Display { get; } = display;

        public void Dispose()
        {
            // Disposing the Process object alone would leave the server running.
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
