using System.Text;
using Microsoft.Data.Sqlite;
using Wildpath.Runtime.Diagnostics;

namespace Wildpath.Runtime.Storage;

/// <summary>
/// The saved keys that carry progress and settings between scenes and runs: integers, floats and
/// texts by exact, case-sensitive key. Missing keys, and keys read as another kind than they hold,
/// read as 0, 0.0 and "". Reads come from memory and a write is seen at once; a writer thread puts
/// the writes on disk a few milliseconds later, and <see cref="Flush"/> waits for it. Nothing here
/// throws at the game for a bad disk or a damaged file: trouble is logged and the game goes on.
/// Used from the game thread only.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    /// <summary>The longest key, in UTF-16 characters; a longer one is refused.</summary>
    public const int MaxKeyLength = 1024;

    /// <summary>The longest text value, in UTF-16 characters; a longer one is refused.</summary>
    public const int MaxTextLength = 65536;

    /// <summary>What the game shows while <see cref="CanSave"/> is false.</summary>
    public const string CannotSaveNotice = "progress cannot be saved";

    // Another program may hold the file for a moment; the writer waits this long before it calls it refusing.
    private const int DefaultBusySeconds = 1;
    private static readonly TimeSpan s_defaultRetryAfter = TimeSpan.FromSeconds(10);
    // A flush at a won level or a pause waits for the disk's sync, never for a file another program holds.
    private static readonly TimeSpan s_flushLimit = TimeSpan.FromMilliseconds(500);

    private readonly Dictionary<string, PrefValue> _cache;
    private readonly PrefsWriter? _writer;
    private readonly DebugLog _log;
    private readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);
    private bool _disposed;

    private PrefsStore(string path, Dictionary<string, PrefValue>? saved, PrefsWriter? writer, DebugLog log)
    {
        Path = path;
        _cache = saved ?? new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        _writer = writer;
        _log = log;
    }

    /// <summary>The file the keys live in.</summary>
    public string Path { get; }

    /// <summary>
    /// False while the file cannot take the writes (locked, write-protected, damaged beyond a fresh
    /// start): the game keeps its values for the run and may show <see cref="CannotSaveNotice"/>.
    /// </summary>
    public bool CanSave => _writer is { Failing: false };

    /// <summary>
    /// Opens the store at a path, creating it if needed, and reads every key into memory. A damaged,
    /// unreadable or foreign file is moved aside as "name.broken-&lt;UTC time&gt;" and a fresh store
    /// starts; one log line says so.
    /// </summary>
    public static PrefsStore Open(string path, DebugLog log) => Open(path, log, DefaultBusySeconds, s_defaultRetryAfter);

    /// <summary>
    /// Reads the keys of the file (when it is sound) and never writes to it, nor moves, backs up or
    /// creates anything: writes live in memory until the game closes. For a developer's run.
    /// </summary>
    public static PrefsStore OpenReadOnly(string path, DebugLog log)
    {
        string fullPath = System.IO.Path.GetFullPath(path);
        Dictionary<string, PrefValue>? saved = null;
        if (RegularFile.NotRegular(fullPath) == null && File.Exists(fullPath))
        {
            bool hadWal = File.Exists(fullPath + "-wal"), hadShm = File.Exists(fullPath + "-shm");
            try
            {
                saved = PrefsDatabase.ReadSaved(fullPath, DefaultBusySeconds);
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                log.Warn($"Saved keys file '{fullPath}' could not be read ({e.Message}); it is left as it is.");
            }
            // The reader made the empty log and index files of a closed store: the folder is left as found.
            RemoveIfMade(fullPath + "-wal", hadWal);
            RemoveIfMade(fullPath + "-shm", hadShm);
        }
        log.Write($"Saved keys file '{fullPath}' is only read in this run: nothing is written to it.");
        return new PrefsStore(fullPath, saved, null, log) { ReadOnly = true };
    }

    private static void RemoveIfMade(string path, bool existed)
    {
        try
        {
            if (!existed && File.Exists(path) && (!path.EndsWith("-wal", StringComparison.Ordinal) || new FileInfo(path).Length == 0))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty companion file harms nothing.
        }
    }

    /// <summary>True for a store opened with <see cref="OpenReadOnly"/>: its writes stay in memory by choice.</summary>
    public bool ReadOnly { get; private init; }

    /// <param name="busySeconds">How long the writer waits for a file another program holds before it calls the file refusing.</param>
    /// <param name="retryAfter">After a refusal, how long writes only wait in memory before the file is tried again.</param>
    internal static PrefsStore Open(string path, DebugLog log, int busySeconds, TimeSpan retryAfter)
    {
        string fullPath = System.IO.Path.GetFullPath(path);
        const string memoryOnly = "saved keys are kept in memory only until the game closes; progress cannot be saved.";
        if (RegularFile.NotRegular(fullPath) is string kind && kind != "a folder")
        {
            // SQLite would wait for ever on a pipe, and a device is someone's choice, not a damaged file:
            // neither is moved aside. (A folder is, like a damaged file, so the saves go on.)
            log.Warn($"Saved keys file '{fullPath}' is {kind}, not a file; it is left alone and {memoryOnly}");
            return new PrefsStore(fullPath, null, null, log);
        }
        PrefsDatabase Connect() => PrefsDatabase.Connect(fullPath, busySeconds);
        PrefsStore Writing(Dictionary<string, PrefValue>? saved, PrefsDatabase? database) =>
            new(fullPath, saved, new PrefsWriter(fullPath, database, Connect, retryAfter, busySeconds), log);

        Exception? failure = TryConnect(fullPath, busySeconds, out Dictionary<string, PrefValue>? saved, out PrefsDatabase? database);
        if (failure == null)
        {
            return Writing(saved, database);
        }

        string cannotSave = $"{CannotSaveNotice} until it can be written; the game keeps its values in memory meanwhile.";
        string line;
        PrefsStore store;
        bool nothingToRead = failure is not InvalidDataException && !File.Exists(fullPath) && !Directory.Exists(fullPath)
            && Directory.Exists(System.IO.Path.GetDirectoryName(fullPath));
        if (saved != null || nothingToRead)
        {
            // Read (or nothing to read), but not writable: locked by another program, or write-protected.
            // The writer keeps trying, so the progress is saved once the file can be written.
            line = $"Saved keys file '{fullPath}' cannot be written now ({failure.Message}); {cannotSave}";
            store = Writing(saved, null);
        }
        else if (failure is SqliteException { SqliteErrorCode: 5 or 6 })
        {
            // Not even readable: writing into it would overwrite progress the game never saw.
            line = $"Saved keys file '{fullPath}' is locked by another program ({failure.Message}); {memoryOnly}";
            store = new PrefsStore(fullPath, null, null, log);
        }
        else if (!File.Exists(fullPath) && !Directory.Exists(fullPath))
        {
            line = $"Saved keys file '{fullPath}' could not be created ({failure.Message}); {memoryOnly}";
            store = new PrefsStore(fullPath, null, null, log);
        }
        else
        {
            string? aside = DamagedFile.MoveAside(fullPath, DateTime.UtcNow, out string? moveError);
            if (aside == null)
            {
                line = $"Saved keys file '{fullPath}' is damaged or unreadable ({failure.Message}) and could not be moved aside ({moveError}); {memoryOnly}";
                store = new PrefsStore(fullPath, null, null, log);
            }
            else
            {
                var skipped = new List<string>();
                string? backup = PrefsBackups.Restore(fullPath, busySeconds, skipped);
                Exception? again = TryConnect(fullPath, busySeconds, out saved, out database);
                string passed = skipped.Count == 0 ? "" : $" (skipped the damaged {string.Join(", ", skipped)})";
                string damaged = $"Saved keys file '{fullPath}' was damaged, unreadable or not ours ({failure.Message}); kept it as '{aside}'";
                line = (backup, again) switch
                {
                    (string from, null) => $"{damaged} and restored the backup '{System.IO.Path.GetFileName(from)}' of {Stamp(from)} ({saved?.Count ?? 0} keys){passed}.",
                    (null, null) => $"{damaged} and started a fresh store{(skipped.Count > 0 ? $": no backup was good{passed}" : "")}.",
                    _ => $"{damaged}, but a new store could not be created ({again.Message}); {cannotSave}",
                };
                store = Writing(saved, database);
                if (backup != null && again == null)
                {
                    store.RestoredNotice = $"Your saves file was damaged: progress was restored from the backup of {Stamp(backup)}.";
                }
            }
        }
        log.Warn(line);
        return store;
    }

    // When a backup was made, as the player's clock shows it.
    private static string Stamp(string backup) =>
        File.GetLastWriteTime(backup).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads what the file holds (<paramref name="saved"/> stays set when only the writing fails), then opens it for the writer.</summary>
    private static Exception? TryConnect(string path, int busySeconds, out Dictionary<string, PrefValue>? saved, out PrefsDatabase? database)
    {
        saved = null;
        database = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            saved = PrefsDatabase.ReadSaved(path, busySeconds);
            database = PrefsDatabase.Connect(path, busySeconds);
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    /// <summary>
    /// Set when the file was damaged at opening and the newest good backup took its place: what the
    /// game tells the player once. Null otherwise.
    /// </summary>
    public string? RestoredNotice { get; private set; }

    /// <summary>How many backups are kept beside the file.</summary>
    public const int BackupsKept = PrefsBackups.Kept;

    /// <summary>
    /// Asks for a backup of the file as it stands once the writes so far are on disk, made on the
    /// writer thread (the frame never waits): checked whole, it takes the place of the oldest of the
    /// <see cref="BackupsKept"/> copies. A store that fails the check is not copied. The game asks at
    /// the end of a level and on quit.
    /// </summary>
    public void Backup()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _writer?.RequestBackup();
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
        TakeNotes();
        return _cache.Keys.Order(StringComparer.Ordinal).ToList();
    }

    private bool TryRead(string key, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        TakeNotes();
        return _cache.TryGetValue(key, out value);
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Write(key, PrefValue.OfInt(value));

    public void SetFloat(string key, float value) => Write(key, PrefValue.OfFloat(value));

    public void SetString(string key, string value) => Write(key, PrefValue.OfText(value ?? ""));

    public void DeleteKey(string key) => Write(key, null);

    /// <summary>
    /// Writes several keys as one: they are saved together or not at all, and reads see all of them
    /// when this returns. The writes are made on the group the callback is given. If one of them is
    /// refused (see <see cref="MaxTextLength"/>), none is made.
    /// </summary>
    public void WriteTogether(Action<PrefsGroup> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var group = new PrefsGroup();
        try
        {
            writes(group);
        }
        finally
        {
            group.Close();
        }
        if (group.Changes.Count > 0)
        {
            Apply(group.Changes.ToArray());
        }
    }

    private void Write(string key, PrefValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        Apply(new[] { new PrefChange(key, value) });
    }

    private void Apply(PrefChange[] changes)
    {
        TakeNotes();
        foreach (PrefChange change in changes)
        {
            if (Refusal(change) is string why)
            {
                // All or nothing: a group with a refused write writes none of its keys.
                if (_refusedKeys.Add(change.Key))
                {
                    string also = changes.Length > 1 ? $" with the {changes.Length - 1} other key(s) written together with it" : "";
                    _log.Warn($"Saved key '{Shown(change.Key)}' refused ({why}); it was not written{also}. Other keys are saved.");
                }
                return;
            }
        }
        foreach (PrefChange change in changes)
        {
            if (change.Value is PrefValue value)
            {
                _cache[change.Key] = value;
            }
            else
            {
                _cache.Remove(change.Key);
            }
        }
        _writer?.Enqueue(changes);
    }

    /// <summary>Why a write cannot be saved as it stands, or null. Checked before anything is queued.</summary>
    private static string? Refusal(PrefChange change)
    {
        if (change.Key.Length > MaxKeyLength)
        {
            return $"the key is {change.Key.Length} characters long; at most {MaxKeyLength} are saved";
        }
        if (!IsValidText(change.Key))
        {
            return "the key is not valid text: it has a lone surrogate";
        }
        if (change.Value is { Kind: PrefKind.Text, Text: string text })
        {
            if (text.Length > MaxTextLength)
            {
                return $"the text is {text.Length} characters long; at most {MaxTextLength} are saved";
            }
            if (!IsValidText(text))
            {
                return "the text is not valid text: it has a lone surrogate";
            }
        }
        return null;
    }

    // The file keeps texts as UTF-8, where a lone surrogate becomes U+FFFD: two keys would become one.
    private static bool IsValidText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A key as a log line can show it: surrogates on their own are written as \uXXXX.</summary>
    private static string Shown(string key)
    {
        string head = key.Length > 80 ? key[..80] + "..." : key;
        var shown = new StringBuilder(head.Length);
        for (int i = 0; i < head.Length; i++)
        {
            char c = head[i];
            if (char.IsHighSurrogate(c) && i + 1 < head.Length && char.IsLowSurrogate(head[i + 1]))
            {
                shown.Append(c).Append(head[++i]);
            }
            else if (char.IsSurrogate(c))
            {
                shown.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                shown.Append(c);
            }
        }
        return shown.ToString();
    }

    /// <summary>
    /// Waits until every write so far is on disk: true then. False, without waiting on it, when the
    /// file refuses the writes (they stay in memory and are retried). Called after a purchase, a claim,
    /// a won level, on pause and on quit.
    /// </summary>
    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool saved = _writer?.Flush(s_flushLimit) ?? false;
        TakeNotes();
        return saved;
    }

    /// <summary>Writes the writer thread's notes to the log, on the game thread.</summary>
    private void TakeNotes()
    {
        if (_writer is { HasNotes: true })
        {
            _writer.TakeNotes(_notes);
            foreach ((string line, bool trouble) in _notes)
            {
                if (trouble)
                {
                    _log.Warn(line);
                }
                else
                {
                    _log.Write(line);
                }
            }
            _notes.Clear();
        }
    }

    // The writer's notes on their way to the log, in a list kept for it: a backup's line costs no list.
    private readonly List<(string Line, bool Trouble)> _notes = new(8);

    /// <summary>Runs SQLite's full integrity check on the open store; "ok" when it is sound.</summary>
    internal string CheckIntegrity() => _writer?.CheckIntegrity() ?? "not open";

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_writer == null)
        {
            return;
        }
        List<string> lost = _writer.Stop();
        TakeNotes();
        if (lost.Count > 0)
        {
            _log.Error($"Saved keys file '{Path}': {lost.Count} change(s) could not be saved and are lost: {string.Join(", ", lost.Select(Shown))}.");
        }
    }
}
