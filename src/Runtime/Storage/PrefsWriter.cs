using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Wildpath.Runtime.Storage;

/// <summary>
/// The thread that puts saved keys on disk, so the game thread never waits for a sync. Groups are
/// committed in the order they were queued, as many as have gathered to one transaction, as soon as
/// the previous commit is done. When the file refuses (locked, write-protected, full) the groups
/// stay queued, in order, and are tried again after a pause; a group refused for what it holds is
/// dropped alone. It never touches the game's log: notes are handed back through <see cref="TakeNotes"/>.
/// </summary>
internal sealed class PrefsWriter : IDisposable
{
    // A group takes a few microseconds to write; this only bounds one transaction after a long refusal.
    private const int MostGroupsPerCommit = 4096;

    private readonly object _gate = new();
    private readonly Func<PrefsDatabase> _connect;
    private readonly TimeSpan _retryAfter;
    private readonly string _path;
    private readonly Queue<PrefChange[]> _queue = new();
    private readonly List<(string Line, bool Trouble)> _notes = new();
    private readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);
    private readonly Thread _thread;
    private PrefsDatabase? _database;
    private long _queued;
    private long _done;
    private long _attempts;
    private long _nextTry;
    private bool _failing;
    private bool _tryNow;
    private bool _stopping;
    private bool _backupWanted;
    private readonly int _busySeconds;
    private volatile bool _hasNotes;

    /// <param name="database">The file opened for writing, or null when it could not be yet: then the
    /// writer starts as failing (the store has said so) and keeps trying to open it.</param>
    public PrefsWriter(string path, PrefsDatabase? database, Func<PrefsDatabase> connect, TimeSpan retryAfter, int busySeconds)
    {
        _path = path;
        _busySeconds = busySeconds;
        _database = database;
        _failing = database == null;
        _connect = connect;
        _retryAfter = retryAfter;
        _thread = new Thread(Run) { IsBackground = true, Name = "Saved keys writer" };
        _thread.Start();
    }

    /// <summary>False while the file refuses the writes (they wait in memory and are retried).</summary>
    public bool Failing
    {
        get
        {
            lock (_gate)
            {
                return _failing;
            }
        }
    }

    public bool HasNotes => _hasNotes;

    public void Enqueue(PrefChange[] group)
    {
        lock (_gate)
        {
            _queue.Enqueue(group);
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Asks for a backup once every group queued so far is on disk; made on this thread, so the game
    /// never waits for it. Requests made while one waits are one backup.
    /// </summary>
    public void RequestBackup()
    {
        lock (_gate)
        {
            _backupWanted = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until every group queued so far is on disk (true), or returns false when the file is
    /// refusing: at once if it already was, else after the attempt that failed or the time limit.
    /// </summary>
    public bool Flush(TimeSpan limit)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            long target = _queued;
            long attempts = _attempts;
            if (_done >= target)
            {
                return true;
            }
            if (_failing)
            {
                // Never wait on a refusing file: ask for a try, the game goes on.
                _tryNow = true;
                Monitor.PulseAll(_gate);
                return false;
            }
            while (_done < target && !(_failing && _attempts > attempts))
            {
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0)
                {
                    return false;
                }
                Monitor.Wait(_gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
            return _done >= target;
        }
    }

    /// <summary>Moves the log lines gathered since the last call into <paramref name="into"/>, for the game thread to write.</summary>
    public void TakeNotes(List<(string Line, bool Trouble)> into)
    {
        lock (_gate)
        {
            into.AddRange(_notes);
            _notes.Clear();
            _hasNotes = false;
        }
    }

    /// <summary>Makes a last try with whatever is queued and stops; returns the keys that stay unsaved.</summary>
    public List<string> Stop()
    {
        lock (_gate)
        {
            _stopping = true;
            _tryNow = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _database?.Dispose();
        _database = null;
        var lost = new List<string>();
        foreach (PrefChange[] group in _queue)
        {
            foreach (PrefChange change in group)
            {
                if (!lost.Contains(change.Key))
                {
                    lost.Add(change.Key);
                }
            }
        }
        return lost;
    }

    public void Dispose() => Stop();

    /// <summary>Runs SQLite's full integrity check on the open file (after the queue is written).</summary>
    internal string CheckIntegrity()
    {
        Flush(TimeSpan.FromSeconds(30));
        lock (_gate)
        {
            // The writer is idle with an empty queue, and waits for the gate before it touches the file.
            return _database?.CheckIntegrity() ?? "not open";
        }
    }

    private void Run()
    {
        var batch = new List<PrefChange[]>();
        var refused = new List<(int Group, SqliteException Error)>();
        bool backup = false;
        while (true)
        {
            if (backup)
            {
                BackUp();
                backup = false;
            }
            lock (_gate)
            {
                while (!Ready() && !BackupDue())
                {
                    if (_stopping && (_queue.Count == 0 || (_failing && !_tryNow)))
                    {
                        return;
                    }
                    if (_queue.Count == 0)
                    {
                        Monitor.Wait(_gate);
                    }
                    else
                    {
                        // Refusing: wait out the pause, or a call to try now.
                        long wait = _nextTry - Stopwatch.GetTimestamp();
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Max(wait, 0) / (double)Stopwatch.Frequency));
                    }
                }
                backup = !Ready();
                if (backup)
                {
                    _backupWanted = false;
                    continue;
                }
                _tryNow = false;
                batch.Clear();
                foreach (PrefChange[] group in _queue)
                {
                    batch.Add(group);
                    if (batch.Count == MostGroupsPerCommit)
                    {
                        break;
                    }
                }
            }

            refused.Clear();
            Exception? failure = null;
            try
            {
                _database ??= _connect();
                _database.Commit(batch, refused);
            }
#pragma warning disable CA1031 // Whatever goes wrong is a failed try: an exception here would end the game.
            catch (Exception e)
#pragma warning restore CA1031
            {
                failure = e;
                // Opened again for the next try: SQLite opens a write-protected file read-only and
                // would keep it so after the protection is gone.
                _database?.Dispose();
                _database = null;
            }

            lock (_gate)
            {
                _attempts++;
                if (failure == null)
                {
                    for (int i = 0; i < batch.Count; i++)
                    {
                        _queue.Dequeue();
                    }
                    _done += batch.Count;
                    foreach ((int group, SqliteException error) in refused)
                    {
                        NoteRefusal(batch[group], error);
                    }
                    if (_failing)
                    {
                        _failing = false;
                        Note($"Saved keys file '{_path}' works again; every key is saved.");
                    }
                }
                else
                {
                    if (!_failing)
                    {
                        _failing = true;
                        Note($"Saved keys file '{_path}': could not save '{batch[0][0].Key}' ({failure.Message}); progress cannot be saved for now. The game keeps its values and saves them once the file works again.");
                    }
                    _nextTry = Stopwatch.GetTimestamp() + (long)(_retryAfter.TotalSeconds * Stopwatch.Frequency);
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    // After the writes: a copy of the file as the game last saved it, never while the file refuses them.
    private bool BackupDue() => _backupWanted && _queue.Count == 0 && !_failing;

    private void BackUp()
    {
        string line;
        bool trouble = false;
        try
        {
            string kept = PrefsBackups.Make(_path, _busySeconds);
            line = $"Saved keys file '{_path}' backed up as '{Path.GetFileName(kept)}'.";
        }
#pragma warning disable CA1031 // A backup that fails must not end the writer: the saves go on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            line = $"Saved keys file '{_path}' was not backed up: {e.Message}. The older copies are kept.";
            trouble = true;
        }
        lock (_gate)
        {
            Note(line, trouble);
        }
    }

    private bool Ready() => _queue.Count > 0 && (!_failing || _tryNow || Stopwatch.GetTimestamp() >= _nextTry);

    private void NoteRefusal(PrefChange[] group, SqliteException error)
    {
        string keys = string.Join("', '", group.Select(c => c.Key));
        if (group.All(c => !_refusedKeys.Add(c.Key)))
        {
            return;
        }
        Note($"Saved keys file '{_path}' refused '{keys}' ({error.Message}); the game keeps the value for this run only. Other keys are saved.");
    }

    private void Note(string line, bool trouble = true)
    {
        _notes.Add((line, trouble));
        _hasNotes = true;
    }
}
