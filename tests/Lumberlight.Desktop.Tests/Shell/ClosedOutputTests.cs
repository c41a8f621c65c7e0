/*
 * Starts the game through bash, which closes standard output or points it at /dev/full, and
 * expects exit code 1 with a single line on standard error.
 */
using System.Diagnostics;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>Commands that print to standard output, with that output closed or full.</summary>
public sealed class ClosedOutputTests
{
    [Theory]
    [InlineData("--help", ">&-")]
    [InlineData("--help", ">/dev/full")]
    [InlineData("--validate-levels", ">&-")]
    [InlineData("--validate-levels", ">/dev/full")]
    public void AClosedOrFullStandardOutputIsOneErrorLineAndExitOne(string option, string redirect)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var start = new ProcessStartInfo("bash") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // Bash hands the arguments after the script over as $0 and $1, so a path with spaces stays
        // whole. With exec, dotnet takes the shell's place, and its exit code is the one the test
        // reads.
        start.ArgumentList.Add("exec dotnet \"$0\" \"$1\" " + redirect);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lumberlight.dll"));
        start.ArgumentList.Add(option);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.True(process.ExitCode == 1, $"exit {process.ExitCode}: {error}");
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Lumberlight: standard output cannot be written", line, StringComparison.Ordinal);
    }
}
