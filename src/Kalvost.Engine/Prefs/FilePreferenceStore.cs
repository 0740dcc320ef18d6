using System.Buffers;
using System.Text.Json;
using Kalvost.Engine.Diagnostics;

namespace Kalvost.Engine.Prefs;

/// <summary>
/// The durable preference store: the table in memory, mirrored to a JSON file in the data directory.
/// A change schedules a save at most <see cref="WriteDelaySeconds"/> of real time later (driven by
/// <see cref="Tick"/>, no timers or threads); <see cref="Flush"/> saves at once. A save writes a temp file in
/// the same directory, fsyncs it and renames it over the old file, so a kill at any moment leaves either the
/// old or the new file. A damaged file is moved aside and the store starts empty. Nothing here throws into
/// the game: failures are logged and the data stays in memory, dirty, for the next attempt.
/// One store per directory: two stores sharing a file would overwrite each other. Main thread only.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";
    public const double WriteDelaySeconds = 0.5;

    /// <summary>Wait after a failed save before a tick tries again (a flush always tries).</summary>
    public const double RetryDelaySeconds = 5.0;

    private const int MaxDroppedLines = 10;
    private const int MaxAsideSlots = 1000;

    private readonly PreferenceTable _table;
    private readonly EngineLog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly List<string> _keys = new();
    private readonly Utf8JsonWriter _json;

    private bool _dirty;
    private double _deadline = double.NaN;
    private double _lastTick = double.NaN;
    private int _failedInARow;
    private string? _lastFailure;

    /// <summary>Opens (or starts) the store in the directory, creating the directory when needed.</summary>
    public FilePreferenceStore(string directory, EngineLog log, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _table = new PreferenceTable(log);
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true, SkipValidation = false });
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, fileName);
        TempPath = FilePath + ".tmp";
        Load();
    }

    /// <summary>Opens the store in the resolved data directory (see <see cref="DataPaths"/>).</summary>
    public static FilePreferenceStore Open(string? explicitDirectory, EngineLog log) =>
        new(DataPaths.Resolve(explicitDirectory), log);

    public string DirectoryPath { get; }

    public string FilePath { get; }

    internal string TempPath { get; }

    /// <summary>True while there are changes not yet on disk.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Saves that reached the disk since the store was opened.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Why the last save failed, or null after a successful one.</summary>
    public string? LastSaveError { get; private set; }

    public int Count => _table.Count;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (_table.SetInt(key, value)) MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        if (_table.SetFloat(key, value)) MarkDirty();
    }

    public void SetString(string key, string value)
    {
        if (_table.SetString(key, value)) MarkDirty();
    }

    public bool HasKey(string key) => _table.HasKey(key);

    public bool TryGetKind(string key, out PrefKind kind) => _table.TryGetKind(key, out kind);

    public void DeleteKey(string key)
    {
        if (_table.DeleteKey(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (_table.DeleteAll()) MarkDirty();
    }

    public void Flush()
    {
        if (_dirty) Save();
    }

    public void Tick(double realtimeSeconds)
    {
        if (!double.IsFinite(realtimeSeconds)) return;
        // A clock that went back (a new world reusing the store) would otherwise postpone the save indefinitely.
        if (realtimeSeconds < _lastTick) _deadline = realtimeSeconds + WriteDelaySeconds;
        _lastTick = realtimeSeconds;
        if (!_dirty) return;
        if (double.IsNaN(_deadline)) _deadline = realtimeSeconds + WriteDelaySeconds;
        if (realtimeSeconds >= _deadline && !Save()) _deadline = realtimeSeconds + RetryDelaySeconds;
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        // The change happened after the last tick, so counting from it keeps the delay within the bound.
        _deadline = double.IsNaN(_lastTick) ? double.NaN : _lastTick + WriteDelaySeconds;
    }

    private bool Save()
    {
        _buffer.Clear();
        _json.Reset(_buffer);
        try
        {
            PrefsFile.Write(_table, _json, _keys);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return SaveFailed("the data could not be encoded: " + e.Message);
        }

        if (_buffer.WrittenCount > PreferenceLimits.MaxFileBytes)
            return SaveFailed($"the file would be {_buffer.WrittenCount} bytes, over the {PreferenceLimits.MaxFileBytes}-byte limit");

        try
        {
            Directory.CreateDirectory(DirectoryPath);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(_buffer.WrittenSpan);
                // Data must be on disk before the rename makes it the current file.
                stream.Flush(flushToDisk: true);
            }
            // rename(2): readers see the old file or the new one, never a mix. The directory entry itself
            // is not fsynced, so a power cut right after a save may bring back the previous file (still whole).
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            TryDelete(TempPath);
            return SaveFailed(e.Message);
        }

        if (_failedInARow > 0)
            _log.Write($"Preferences: saved {FilePath} after {_failedInARow} failed attempt(s).");
        _dirty = false;
        _deadline = double.NaN;
        _failedInARow = 0;
        _lastFailure = null;
        LastSaveError = null;
        SaveCount++;
        return true;
    }

    private bool SaveFailed(string reason)
    {
        _failedInARow++;
        LastSaveError = reason;
        // Repeated identical failures (a full disk) are logged once until something changes.
        if (!string.Equals(reason, _lastFailure, StringComparison.Ordinal))
            _log.Warn($"Preferences: could not save {FilePath}: {reason}. The values are kept in memory and saving will be retried.");
        _lastFailure = reason;
        return false;
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(DirectoryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warn($"Preferences: cannot create the data directory {DirectoryPath}: {e.Message}. Starting with an empty store.");
            return;
        }

        // A temp file is what a kill in the middle of a save leaves behind; the real file is intact.
        if (File.Exists(TempPath)) TryDelete(TempPath);
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            if (length > PreferenceLimits.MaxFileBytes)
            {
                stream.Dispose();
                MoveAside($"it is {length} bytes, over the {PreferenceLimits.MaxFileBytes}-byte limit");
                return;
            }
            bytes = new byte[length];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read != bytes.Length) Array.Resize(ref bytes, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside("it could not be read: " + e.Message);
            return;
        }

        var dropped = new List<string>();
        string? problem = PrefsFile.Read(bytes, _table, dropped);
        if (problem is not null)
        {
            _table.DeleteAll();
            MoveAside(problem);
            return;
        }

        // The cleaned table replaces the file at the next save; the entries it lost stay readable in a copy.
        if (dropped.Count > 0) KeepOriginal(dropped.Count);
        for (int i = 0; i < dropped.Count && i < MaxDroppedLines; i++)
            _log.Write($"Preferences: dropped an unreadable entry from {FilePath}: {dropped[i]}.");
        if (dropped.Count > MaxDroppedLines)
            _log.Write($"Preferences: dropped {dropped.Count - MaxDroppedLines} more unreadable entries from {FilePath}.");
    }

    /// <summary>The first free "file.suffix-n" beside the file (the last slot is reused once all are taken).</summary>
    private string AsideSlot(string suffix)
    {
        for (int n = 1; n <= MaxAsideSlots; n++)
        {
            string candidate = FilePath + "." + suffix + "-" + n;
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) return candidate;
        }
        return FilePath + "." + suffix + "-" + MaxAsideSlots;
    }

    private void KeepOriginal(int droppedEntries)
    {
        string target = AsideSlot("original");
        try
        {
            File.Copy(FilePath, target, overwrite: true);
            _log.Warn($"Preferences: {droppedEntries} entr{(droppedEntries == 1 ? "y" : "ies")} of {FilePath} could not be read; kept a copy of the file as {Path.GetFileName(target)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Preferences: {droppedEntries} entr{(droppedEntries == 1 ? "y" : "ies")} of {FilePath} could not be read, and no copy of the file could be kept ({e.Message}); the next save drops them.");
        }
    }

    private void MoveAside(string reason)
    {
        string target = AsideSlot("corrupt");

        try
        {
            File.Move(FilePath, target, overwrite: true);
            _log.Warn($"Preferences: {FilePath} is unusable ({reason}); moved it to {Path.GetFileName(target)} and started with an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Preferences: {FilePath} is unusable ({reason}) and could not be moved aside ({e.Message}); started with an empty store.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leaving a stale temp file behind is harmless: the next save truncates it.
        }
    }
}
