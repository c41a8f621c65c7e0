using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Shell;

namespace Lumberlight.Desktop.Replay;

/// <summary>--record and --replay in the shell's start-up: the recording is read and checked before anything starts.</summary>
internal static class RecordingSetup
{
    /// <summary>
    /// Reads the --replay file; null when there is none or on an error (then <paramref name="failed"/> is set and
    /// the error printed). A replay plays at the recorded window size.
    /// </summary>
    public static (Recording Recording, ShippedLevel Level)? LoadReplay(ShellOptions options, out bool failed)
    {
        failed = false;
        if (options.Replay is null)
        {
            return null;
        }

        var recording = Replayer.Load(options.Replay, out var level, out var error);
        if (recording is null || level is null)
        {
            Console.Error.WriteLine($"Lumberlight: the recording '{options.Replay}' cannot be played: {error}.");
            failed = true;
            return null;
        }

        if (recording.Frames.Count > 0 && !options.SizeGiven)
        {
            options.Width = Math.Clamp(recording.Frames[0].ScreenWidth, CommandLineParser.MinWindowSide, CommandLineParser.MaxWindowSide);
            options.Height = Math.Clamp(recording.Frames[0].ScreenHeight, CommandLineParser.MinWindowSide, CommandLineParser.MaxWindowSide);
            options.SizeGiven = true;
        }

        return (recording, level);
    }

    /// <summary>Adds the recorder or the replayer to the session's frame hooks.</summary>
    public static void Attach(ShellSession session, (Recording Recording, ShippedLevel Level)? replay)
    {
        if (replay is { } r)
        {
            session.Hooks.Add(new Replayer(session.Host, r.Recording, r.Level));
        }
        else if (session.Options.Record is { } path)
        {
            session.Hooks.Add(new Recorder(session.Host, path));
        }
    }
}
