namespace Lumberlight.Engine.Analytics;

/// <summary>
/// The analytics client for game code: the current host's <see cref="AnalyticsRecorder"/>, which keeps events
/// on this machine only. Without a host, events go to a scratch folder.
/// </summary>
public static class AnalyticsClient
{
    public const string FileName = AnalyticsRecorder.FileName;

    private static AnalyticsRecorder? _detached;

    /// <summary>Raised by <see cref="Initialize"/> with the client (as sender) and whether events can be recorded.</summary>
    public static event Action<object, bool>? OnInitialized
    {
        add => Recorder.Initialized += value;
        remove => Recorder.Initialized -= value;
    }

    /// <summary>Whether the last <see cref="Initialize"/> found the event file writable.</summary>
    public static bool IsInitialized => Recorder.IsInitialized;

    private static AnalyticsRecorder Recorder => GameHost.Current?.Analytics ?? (_detached ??= new AnalyticsRecorder(GameHost.ScratchDirectory));

    /// <summary>Checks that the event file can be opened for appending and raises <see cref="OnInitialized"/> with the result.</summary>
    public static void Initialize() => Recorder.Initialize();

    /// <summary>Records a progression event, such as status Complete for "Level: 0".</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression) =>
        Recorder.NewProgressionEvent(status, progression);
}
