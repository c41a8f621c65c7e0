namespace Lumberlight.Engine;

/// <summary>
/// Typed key-value settings kept in memory and written to a JSON file on <see cref="Save"/>. A store without a
/// path never touches the disk. Reading a key stored with another type gives the default. Nothing here throws
/// because of the file: problems become log lines and the values stay in memory. Each save also writes a copy
/// beside the file (".bak"); when the file is damaged the store starts from that copy, so the level reached
/// outlives a damaged file. A missing file starts afresh: deleting it is how a player starts over.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The largest preference file the store reads; the game's own files are a few hundred bytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);

    // Set when a file that could not be used stays where it is: it is never overwritten.
    private bool _keepOff;

    // Set once the copy could not be written, so that a save says so only once.
    private bool _copyWarned;

    /// <summary>Loads the store from <paramref name="filePath"/> if that file exists; null keeps it in memory only.</summary>
    public PreferenceStore(string? filePath)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        if (FilePath is not null)
        {
            Load(FilePath);
        }
    }

    /// <summary>The file the store saves to, or null for a store that only lives in memory.</summary>
    public string? FilePath { get; }

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceType.Float, out var entry) ? entry.Float : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceType.Int, out var entry) ? entry.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceType.String, out var entry) ? entry.String! : defaultValue;

    public void SetFloat(string key, float value) => Set(key, PreferenceEntry.Of(value));

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries.Remove(key);
    }

    public void DeleteAll() => _entries.Clear();

    /// <summary>
    /// Writes every value to the file: first to a temporary file in the same folder, flushed to disk, then
    /// renamed over the old file, so an interrupted save leaves the previous file whole; then the copy beside it
    /// the same way (a copy that cannot be written gives one warning, not a failed save). Returns false (and
    /// logs an error) when the file could not be written, and for a store without a file. A file that could not
    /// be read and could not be kept aside is not saved over (its warning at start said so).
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || _keepOff)
        {
            return false;
        }

        var temporary = FilePath + ".tmp";
        var bytes = PreferenceFile.Write(_entries);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Could not save preferences to '" + FilePath + "': " + e.Message);
            TryDelete(temporary);
            return false;
        }

        SaveCopy(bytes);
        return true;
    }

    /// <summary>The copy of the file that each save writes beside it.</summary>
    public static string CopyPath(string filePath) => filePath + ".bak";

    private bool TryGet(string key, PreferenceType type, out PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out entry) && entry.Type == type;
    }

    private void Set(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
    }

    private void Load(string path)
    {
        var outcome = RegularFile.TryReadAll(path, MaxFileBytes, out var bytes, out var problem);
        if (outcome == RegularFile.Outcome.Missing)
        {
            return;
        }

        if (outcome == RegularFile.Outcome.Refused)
        {
            Log.Warning("The preferences file '" + path + "' cannot be read (" + problem + "); " + KeepAside(path, ".unreadable")
                + "; " + LoadCopy(path));
            return;
        }

        var entries = PreferenceFile.TryRead(bytes, out problem);
        if (entries is null)
        {
            Log.Warning("The preferences file '" + path + "' is damaged (" + problem + "); " + KeepAside(path, ".corrupt")
                + "; " + LoadCopy(path));
            return;
        }

        Take(entries);
    }

    private void Take(Dictionary<string, PreferenceEntry> entries)
    {
        foreach (var (key, entry) in entries)
        {
            _entries[key] = entry;
        }
    }

    // Starts from the copy the last save wrote; says what it did, to end the warning about the file.
    private string LoadCopy(string path)
    {
        var copy = CopyPath(path);
        var outcome = RegularFile.TryReadAll(copy, MaxFileBytes, out var bytes, out _);
        var entries = outcome == RegularFile.Outcome.Read ? PreferenceFile.TryRead(bytes, out _) : null;
        if (entries is null)
        {
            return outcome == RegularFile.Outcome.Missing
                ? "starting with default settings."
                : "its copy '" + copy + "' cannot be used either; starting with default settings.";
        }

        Take(entries);
        return "starting with the settings of the last save, kept in '" + copy + "'.";
    }

    // The copy is written the same safe way; the file itself is already saved, so a failure here only warns.
    private void SaveCopy(byte[] bytes)
    {
        var copy = CopyPath(FilePath!);
        var temporary = copy + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, copy, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporary);
            if (!_copyWarned)
            {
                _copyWarned = true;
                Log.Warning("Could not keep a copy of the preferences in '" + copy + "': " + e.Message);
            }
        }
    }

    // Keeps a file the store could not use for the player; when it cannot be moved, saves leave it alone.
    private string KeepAside(string path, string suffix)
    {
        var target = path + suffix;
        for (var n = 1; Exists(target) && n < 100; n++)
        {
            target = path + "." + n + suffix;
        }

        try
        {
            if (Exists(target))
            {
                throw new IOException("too many earlier copies");
            }

            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }

            return "it was kept as '" + target + "'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOff = true;
            return "it could not be kept aside (" + e.Message + "), so it will not be saved over in this run";
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover temporary file; the next save overwrites it.
        }
    }
}
