using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Watch;

/// <summary>
/// --watch: plays the level file anew whenever it is saved. A save is taken once the file has stood unchanged
/// for a moment (editors write in several steps, and a half-written file must not be loaded). An invalid
/// version keeps the last good level playing and shows its errors on screen and in the log until a good
/// version is saved. The file is looked at once a second, and more often while a change settles, never in
/// every frame.
/// </summary>
internal sealed class LevelWatch : IFrameHook
{
    /// <summary>Seconds a changed file must stay unchanged before it is read.</summary>
    public const float SettleSeconds = 0.3f;

    /// <summary>Seconds between two looks at an unchanged file.</summary>
    public const float CheckSeconds = 1f;

    /// <summary>Seconds between two looks at a file that has changed and not yet been read.</summary>
    public const float SettleCheckSeconds = 0.1f;

    private readonly string _path;
    private readonly Func<LevelFile, bool> _replace;
    private readonly WatchErrorPanel _panel = new();
    private FileStamp _loaded;
    private FileStamp _pending;
    private float _unchangedFor;
    private float _sinceCheck;

    public LevelWatch(string path, Func<LevelFile, bool>? replace = null)
    {
        _path = path;
        _replace = replace ?? LevelReload.Replace;
        _loaded = FileStamp.Of(path);
        _pending = _loaded;
        Log.Info($"Watching {path}: saving it plays the new version.");
    }

    public bool Done => false;

    /// <summary>The errors on screen now, empty when the level file is good.</summary>
    public string ErrorsShown => _panel.Shown;

    public void BeforeFrame(GameHost host, ref float deltaTime, bool focused)
    {
    }

    public void AfterFrame(GameHost host)
    {
        _sinceCheck += host.Clock.unscaledDeltaTime;
        var settling = _pending != _loaded && _pending.Exists;
        if (_sinceCheck < (settling ? SettleCheckSeconds : CheckSeconds))
        {
            return;
        }

        var elapsed = _sinceCheck;
        _sinceCheck = 0f;
        var now = FileStamp.Of(_path);
        if (now != _pending)
        {
            _pending = now;
            _unchangedFor = 0f;
            return;
        }

        if (now == _loaded || !now.Exists)
        {
            return;
        }

        _unchangedFor += elapsed;
        if (_unchangedFor >= SettleSeconds)
        {
            _loaded = now;
            Reload();
        }
    }

    public int Finish(GameHost host) => ExitCodes.Success;

    private void Reload()
    {
        var errors = LevelFileReader.ReadFile(_path, out var level);
        if (level is null)
        {
            var lines = errors.Select(e => e.ToString()).ToList();
            foreach (var line in lines)
            {
                Log.Error("Level file not played: " + line);
            }

            _panel.Show(lines);
            return;
        }

        // The file is good now: its old errors leave the screen whether or not a level was there to replace.
        _panel.Hide();
        if (!_replace(level))
        {
            Log.Warning($"The level file {_path} is good, but no level is playing to replace.");
            return;
        }

        Log.Info($"Level file reloaded: \"{level.name}\" from {_path}.");
    }

    /// <summary>What changes when a file is saved: its time and its length.</summary>
    private readonly record struct FileStamp(bool Exists, DateTime WrittenUtc, long Length)
    {
        public static FileStamp Of(string path)
        {
            try
            {
                var info = new FileInfo(path);
                return info.Exists ? new FileStamp(true, info.LastWriteTimeUtc, info.Length) : default;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return default;
            }
        }
    }
}
