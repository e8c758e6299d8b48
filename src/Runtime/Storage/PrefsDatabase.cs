using Microsoft.Data.Sqlite;

namespace Wildpath.Runtime.Storage;

/// <summary>
/// The SQLite file behind the saved keys: one row per key with its kind, commands prepared once.
/// Written only by the store's writer thread; writes go in as groups, many groups to one transaction,
/// committed with a full sync of the write-ahead log.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    // The one table of our file, as SQLite keeps its text: anything else in the file is not ours.
    private const string TableSql = "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly SqliteCommand _savepoint;
    private readonly SqliteCommand _release;
    private readonly SqliteCommand _rollbackToSavepoint;

    private PrefsDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = Command(
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            out _upsertKey);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _delete = Command("DELETE FROM prefs WHERE key = $key", out _deleteKey);
        _begin = Plain("BEGIN IMMEDIATE");
        _commit = Plain("COMMIT");
        _rollback = Plain("ROLLBACK");
        _savepoint = Plain("SAVEPOINT grp");
        _release = Plain("RELEASE grp");
        _rollbackToSavepoint = Plain("ROLLBACK TO grp");
        // Prepared once and reused: a wrong table fails here, at open.
        foreach (SqliteCommand command in new[] { _upsert, _delete, _begin, _commit, _rollback, _savepoint, _release, _rollbackToSavepoint })
        {
            command.Prepare();
        }
    }

    /// <summary>
    /// Reads what the file holds, after checking it is sound and ours (through a read-only connection,
    /// so nothing is changed first). Null when there is no file yet. Throws <see cref="SqliteException"/>
    /// or <see cref="InvalidDataException"/> when the file cannot be used.
    /// </summary>
    public static Dictionary<string, PrefValue>? ReadSaved(string path, int busySeconds)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        return Check(path, busySeconds);
    }

    /// <summary>
    /// Checks a file with SQLite's full integrity check and our schema check, through a read-only
    /// connection, and returns its keys. Throws <see cref="SqliteException"/> or
    /// <see cref="InvalidDataException"/> when it is not a sound file of ours.
    /// </summary>
    public static Dictionary<string, PrefValue> CheckFully(string path, int busySeconds) =>
        File.Exists(path) ? Check(path, busySeconds, full: true) : throw new InvalidDataException("there is no such file");

    /// <summary>
    /// Copies the file at <paramref name="source"/> (as a fresh reader sees it on disk, its log
    /// included) to <paramref name="destination"/> through SQLite's backup, a file without a log of its own.
    /// </summary>
    public static void Copy(string source, string destination, int busySeconds)
    {
        using SqliteConnection from = Connection(source, SqliteOpenMode.ReadOnly, busySeconds);
        using SqliteConnection to = Connection(destination, SqliteOpenMode.ReadWriteCreate, busySeconds);
        try
        {
            from.Open();
            to.Open();
            from.BackupDatabase(to);
            // The copy is one plain file: no -wal beside it to lose when it is moved.
            Scalar(to, "PRAGMA journal_mode = DELETE");
        }
        finally
        {
            SqliteConnection.ClearPool(from);
            SqliteConnection.ClearPool(to);
        }
    }

    /// <summary>
    /// Opens the file for writing, readies the table and switches on the write-ahead log.
    /// Throws <see cref="SqliteException"/> when the file cannot be written.
    /// </summary>
    public static PrefsDatabase Connect(string path, int busySeconds)
    {
        SqliteConnection connection = Connection(path, SqliteOpenMode.ReadWriteCreate, busySeconds);
        try
        {
            connection.Open();
            Scalar(connection, "PRAGMA journal_mode = WAL");
            Scalar(connection, "PRAGMA synchronous = FULL");
            Scalar(connection, TableSql.Replace("CREATE TABLE", "CREATE TABLE IF NOT EXISTS", StringComparison.Ordinal));
            return new PrefsDatabase(connection);
        }
        catch
        {
            SqliteConnection.ClearPool(connection);
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Checks through a read-only connection: closing a writer would checkpoint or drop a damaged
    /// file's log, and what is moved aside must be what was found.
    /// </summary>
    private static Dictionary<string, PrefValue> Check(string path, int busySeconds, bool full = false)
    {
        bool hadWal = File.Exists(path + "-wal");
        bool hadShm = File.Exists(path + "-shm");
        bool sound = false;
        try
        {
            Dictionary<string, PrefValue> saved;
            try
            {
                saved = CheckAndRead(Connection(path, SqliteOpenMode.ReadOnly, busySeconds), full);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 8 or 14 && !hadShm)
            {
                // A write-protected folder: the reader cannot make its index file. Read the file as it
                // stands (what a crash left in the log, if any, is not seen then).
                saved = CheckAndRead(Connection(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly, busySeconds), full);
            }
            sound = true;
            return saved;
        }
        finally
        {
            if (!sound)
            {
                // The reader may have made empty log files; leave only what the player had.
                DeleteIfNew(path + "-wal", hadWal);
                DeleteIfNew(path + "-shm", hadShm);
            }
        }
    }

    private static Dictionary<string, PrefValue> CheckAndRead(SqliteConnection check, bool full)
    {
        using (check)
        {
            check.Open();
            try
            {
                string result = Scalar(check, full ? "PRAGMA integrity_check" : "PRAGMA quick_check") ?? "no result";
                if (result != "ok")
                {
                    // The check lists every bad page; the first few say enough for a log line.
                    string summary = result.Length > 160 ? result[..160] + "..." : result;
                    throw new InvalidDataException("integrity check failed: " + summary.ReplaceLineEndings(" "));
                }
                if (!IsOurs(check))
                {
                    throw new InvalidDataException("not a saved-keys file (other tables, triggers or columns)");
                }
                var saved = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
                using SqliteCommand all = check.CreateCommand();
                all.CommandText = "SELECT key, kind, value FROM prefs";
                using SqliteDataReader reader = all.ExecuteReader();
                while (reader.Read())
                {
                    if (TryValue(reader, out PrefValue value))
                    {
                        saved[reader.GetString(0)] = value;
                    }
                }
                return saved;
            }
            finally
            {
                SqliteConnection.ClearPool(check);
            }
        }
    }

    /// <summary>Empty (a new file), or exactly our one table: a file of another program is never written into.</summary>
    private static bool IsOurs(SqliteConnection connection)
    {
        using SqliteCommand schema = connection.CreateCommand();
        schema.CommandText = "SELECT type, name, sql FROM sqlite_schema";
        using SqliteDataReader reader = schema.ExecuteReader();
        int objects = 0;
        bool ours = true;
        while (reader.Read())
        {
            objects++;
            ours &= reader.GetString(0) == "table" && reader.GetString(1) == "prefs"
                && !reader.IsDBNull(2) && reader.GetString(2) == TableSql;
        }
        return objects == 0 || (objects == 1 && ours);
    }

    private static bool TryValue(SqliteDataReader reader, out PrefValue value)
    {
        value = default;
        if (reader.IsDBNull(2))
        {
            return false;
        }
        switch (reader.GetInt64(1))
        {
            case (long)PrefKind.Int:
                value = PrefValue.OfInt(unchecked((int)reader.GetInt64(2)));
                return true;
            case (long)PrefKind.Float:
                value = new PrefValue(PrefKind.Float, unchecked((int)reader.GetInt64(2)), null);
                return true;
            case (long)PrefKind.Text:
                value = PrefValue.OfText(reader.GetString(2));
                return true;
            default:
                // A kind this game never writes: the key reads as missing.
                return false;
        }
    }

    private static void DeleteIfNew(string path, bool existedBefore)
    {
        try
        {
            if (!existedBefore && File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (IOException)
        {
            // Moved aside with the rest then; an empty log file harms nothing.
        }
    }

    private static SqliteConnection Connection(string dataSource, SqliteOpenMode mode, int busySeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // One long-lived connection per store: a pool would only keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = busySeconds,
        };
        return new SqliteConnection(builder.ToString());
    }

    /// <summary>
    /// Commits groups of changes in one transaction, each group all or nothing. A group the file
    /// refuses for what it holds (a constraint, a size) is rolled back alone and named in
    /// <paramref name="refused"/>; the others are saved. Throws when the file itself fails: then
    /// nothing of the batch is saved.
    /// </summary>
    public void Commit(IReadOnlyList<PrefChange[]> groups, List<(int Group, SqliteException Error)> refused)
    {
        _begin.ExecuteNonQuery();
        try
        {
            for (int g = 0; g < groups.Count; g++)
            {
                _savepoint.ExecuteNonQuery();
                try
                {
                    foreach (PrefChange change in groups[g])
                    {
                        Apply(change);
                    }
                }
                catch (SqliteException e) when (IsRefusal(e))
                {
                    _rollbackToSavepoint.ExecuteNonQuery();
                    refused.Add((g, e));
                }
                _release.ExecuteNonQuery();
            }
            _commit.ExecuteNonQuery();
        }
        catch
        {
            refused.Clear();
            try
            {
                _rollback.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // SQLite already rolled back on its own.
            }
            throw;
        }
    }

    /// <summary>The file refused this value (it works, but will not take it): retrying would not help.</summary>
    private static bool IsRefusal(SqliteException e) => e.SqliteErrorCode is 18 or 19 or 20 or 25;

    private void Apply(PrefChange change)
    {
        if (change.Value is not PrefValue value)
        {
            _deleteKey.Value = change.Key;
            _delete.ExecuteNonQuery();
            return;
        }
        _upsertKey.Value = change.Key;
        _upsertKind.Value = (long)value.Kind;
        if (value.Kind == PrefKind.Text)
        {
            _upsertValue.SqliteType = SqliteType.Text;
            _upsertValue.Value = value.Text ?? "";
        }
        else
        {
            _upsertValue.SqliteType = SqliteType.Integer;
            _upsertValue.Value = value.Number;
        }
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Runs the full integrity check on the open file; "ok" when it is sound.</summary>
    public string CheckIntegrity() => Scalar(_connection, "PRAGMA integrity_check") ?? "no result";

    public void Dispose()
    {
        foreach (SqliteCommand command in new[] { _upsert, _delete, _begin, _commit, _rollback, _savepoint, _release, _rollbackToSavepoint })
        {
            command.Dispose();
        }
        SqliteConnection.ClearPool(_connection);
        _connection.Dispose();
    }

    private SqliteCommand Command(string sql, out SqliteParameter key)
    {
        SqliteCommand command = Plain(sql);
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    private SqliteCommand Plain(string sql)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
