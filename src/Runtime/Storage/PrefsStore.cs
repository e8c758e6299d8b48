using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Wildpath.Runtime.Diagnostics;

namespace Wildpath.Runtime.Storage;

/// <summary>
/// The saved keys that carry progress and settings between scenes and runs: integers, floats and
/// texts by exact, case-sensitive key. Missing keys, and keys read as another kind than they hold,
/// read as 0, 0.0 and "". Each write is durable when it returns; nothing here throws at the game
/// for a bad disk or a damaged file: trouble is logged and the game goes on.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    // Another program may hold the file for a moment; a game frame must not wait longer than this.
    private const int DefaultBusySeconds = 1;
    private static readonly TimeSpan s_defaultRetryAfter = TimeSpan.FromSeconds(10);

    private readonly PrefsDatabase _database;
    private readonly DebugLog _log;
    private readonly TimeSpan _retryAfter;
    // Writes the disk refused: kept so the running game still sees them, retried with the next write.
    // A null value is a delete.
    private readonly Dictionary<string, PrefValue?> _unsaved = new(StringComparer.Ordinal);
    private bool _inTrouble;
    private long _nextTry;
    private bool _disposed;

    private PrefsStore(string path, PrefsDatabase database, DebugLog log, TimeSpan retryAfter)
    {
        Path = path;
        _database = database;
        _log = log;
        _retryAfter = retryAfter;
    }

    /// <summary>The file the keys live in.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the store at a path, creating it if needed. A damaged or unreadable file is moved aside
    /// as "name.broken-&lt;UTC time&gt;" and a fresh store starts; one log line says so.
    /// </summary>
    public static PrefsStore Open(string path, DebugLog log) => Open(path, log, DefaultBusySeconds, s_defaultRetryAfter);

    /// <param name="busySeconds">How long one write may wait for a file another program holds.</param>
    /// <param name="retryAfter">After a refused write, how long writes only go to memory before the file is tried again.</param>
    internal static PrefsStore Open(string path, DebugLog log, int busySeconds, TimeSpan retryAfter)
    {
        string fullPath = System.IO.Path.GetFullPath(path);
        const string memoryOnly = "saved keys are kept in memory only until the game closes.";
        if (RegularFile.NotRegular(fullPath) is string kind && kind != "a folder")
        {
            // SQLite would wait for ever on a pipe, and a device is someone's choice, not a damaged file:
            // neither is moved aside. (A folder is, like a damaged file, so the saves go on.)
            log.Write($"Saved keys file '{fullPath}' is {kind}, not a file; it is left alone and {memoryOnly}");
            return new PrefsStore(fullPath, PrefsDatabase.Connect(PrefsDatabase.InMemory, busySeconds), log, retryAfter);
        }
        Exception? failure = TryConnect(fullPath, busySeconds, out PrefsDatabase? database);
        if (failure == null)
        {
            return new PrefsStore(fullPath, database!, log, retryAfter);
        }

        string line;
        if (failure is SqliteException { SqliteErrorCode: 5 or 6 })
        {
            line = $"Saved keys file '{fullPath}' is locked by another program ({failure.Message}); {memoryOnly}";
        }
        else if (!File.Exists(fullPath) && !Directory.Exists(fullPath))
        {
            line = $"Saved keys file '{fullPath}' could not be created ({failure.Message}); {memoryOnly}";
        }
        else
        {
            string? aside = DamagedFile.MoveAside(fullPath, DateTime.UtcNow, out string? moveError);
            if (aside == null)
            {
                line = $"Saved keys file '{fullPath}' is damaged or unreadable ({failure.Message}) and could not be moved aside ({moveError}); {memoryOnly}";
            }
            else
            {
                Exception? again = TryConnect(fullPath, busySeconds, out database);
                line = again == null
                    ? $"Saved keys file '{fullPath}' was damaged or unreadable ({failure.Message}); kept it as '{aside}' and started a fresh store."
                    : $"Saved keys file '{fullPath}' was damaged or unreadable ({failure.Message}); kept it as '{aside}', but a fresh store could not be created ({again.Message}); {memoryOnly}";
            }
        }
        log.Warn(line);
        database ??= PrefsDatabase.Connect(PrefsDatabase.InMemory, busySeconds);
        return new PrefsStore(fullPath, database, log, retryAfter);
    }

    private static Exception? TryConnect(string path, int busySeconds, out PrefsDatabase? database)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            database = PrefsDatabase.Connect(path, busySeconds);
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            database = null;
            return e;
        }
    }

    // ---- reads ----

    /// <summary>True if the key holds a value of any kind.</summary>
    public bool HasKey(string key) => TryRead(key, out _);

    public PrefKind? KindOf(string key) => TryRead(key, out PrefValue value) ? value.Kind : null;

    public int GetInt(string key) => TryRead(key, out PrefValue value) ? value.AsInt : 0;

    public float GetFloat(string key) => TryRead(key, out PrefValue value) ? value.AsFloat : 0f;

    public string GetString(string key) => TryRead(key, out PrefValue value) ? value.AsText : "";

    /// <summary>Every saved key, in ordinal order.</summary>
    public IReadOnlyList<string> Keys()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            _database.AddKeys(keys);
        }
        catch (SqliteException e)
        {
            ReportTrouble("could not list the saved keys", e);
        }
        foreach ((string key, PrefValue? value) in _unsaved)
        {
            if (value.HasValue)
            {
                keys.Add(key);
            }
            else
            {
                keys.Remove(key);
            }
        }
        return keys.ToList();
    }

    private bool TryRead(string key, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_unsaved.Count > 0 && _unsaved.TryGetValue(key, out PrefValue? pending))
        {
            value = pending.GetValueOrDefault();
            return pending.HasValue;
        }
        try
        {
            return _database.TryRead(key, out value);
        }
        catch (SqliteException e)
        {
            ReportTrouble($"could not read '{key}'", e);
            value = default;
            return false;
        }
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Write(key, PrefValue.OfInt(value));

    public void SetFloat(string key, float value) => Write(key, PrefValue.OfFloat(value));

    public void SetString(string key, string value) => Write(key, PrefValue.OfText(value ?? ""));

    public void DeleteKey(string key) => Write(key, null);

    private void Write(string key, PrefValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inTrouble && Stopwatch.GetTimestamp() < _nextTry)
        {
            // Waiting on a refusing file every frame would freeze the game.
            _unsaved[key] = value;
            return;
        }
        try
        {
            Persist(key, value);
        }
        catch (SqliteException e)
        {
            _unsaved[key] = value;
            ReportTrouble($"could not save '{key}'", e);
            _nextTry = Stopwatch.GetTimestamp() + (long)(_retryAfter.TotalSeconds * Stopwatch.Frequency);
            return;
        }
        if (_unsaved.Count > 0)
        {
            _unsaved.Remove(key);
            SaveUnsaved();
        }
        if (_inTrouble && _unsaved.Count == 0)
        {
            _inTrouble = false;
            _log.Write($"Saved keys file '{Path}' works again; every key is saved.");
        }
    }

    private void Persist(string key, PrefValue? value)
    {
        if (value.HasValue)
        {
            _database.Write(key, value.Value);
        }
        else
        {
            _database.Delete(key);
        }
    }

    private void SaveUnsaved()
    {
        foreach ((string key, PrefValue? value) in _unsaved.ToList())
        {
            try
            {
                Persist(key, value);
            }
            catch (SqliteException)
            {
                return;
            }
            _unsaved.Remove(key);
        }
    }

    /// <summary>Logs the first failure of a run of them; a frame-by-frame writer would flood the log otherwise.</summary>
    private void ReportTrouble(string what, SqliteException e)
    {
        if (_inTrouble)
        {
            return;
        }
        _inTrouble = true;
        _log.Warn($"Saved keys file '{Path}': {what} ({e.Message}); the game keeps the value and saves it once the file works again.");
    }

    /// <summary>Runs SQLite's full integrity check on the open store; "ok" when it is sound.</summary>
    internal string CheckIntegrity() => _database.CheckIntegrity();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        if (_unsaved.Count > 0)
        {
            SaveUnsaved();
            if (_unsaved.Count > 0)
            {
                _log.Error($"Saved keys file '{Path}': {_unsaved.Count} change(s) could not be saved and are lost: {string.Join(", ", _unsaved.Keys)}.");
            }
        }
        _disposed = true;
        _database.Dispose();
    }
}
