using Microsoft.Data.Sqlite;

namespace Wildpath.Runtime.Storage;

/// <summary>
/// The SQLite file behind the saved keys: one row per key with its kind, commands prepared once.
/// Every write is its own transaction, committed with a full sync of the write-ahead log.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    public const string InMemory = ":memory:";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _keys;

    private PrefsDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _select = Command("SELECT kind, value FROM prefs WHERE key = $key", out _selectKey);
        _upsert = Command(
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            out _upsertKey);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _delete = Command("DELETE FROM prefs WHERE key = $key", out _deleteKey);
        _keys = _connection.CreateCommand();
        _keys.CommandText = "SELECT key FROM prefs";
        // Prepared once and reused: a wrong table in an old file fails here, at open.
        _select.Prepare();
        _upsert.Prepare();
        _delete.Prepare();
        _keys.Prepare();
    }

    /// <summary>
    /// Opens the file (or an in-memory database), checks its integrity and readies the table.
    /// Throws <see cref="SqliteException"/> or <see cref="InvalidDataException"/> when the file is unusable.
    /// </summary>
    public static PrefsDatabase Connect(string dataSource, int busySeconds)
    {
        if (dataSource != InMemory && File.Exists(dataSource))
        {
            Check(dataSource, busySeconds);
        }
        SqliteConnection connection = Connection(dataSource, SqliteOpenMode.ReadWriteCreate, busySeconds);
        try
        {
            connection.Open();
            Scalar(connection, "PRAGMA journal_mode = WAL");
            Scalar(connection, "PRAGMA synchronous = FULL");
            Scalar(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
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
    private static void Check(string path, int busySeconds)
    {
        bool hadWal = File.Exists(path + "-wal");
        bool hadShm = File.Exists(path + "-shm");
        bool sound = false;
        try
        {
            using SqliteConnection check = Connection(path, SqliteOpenMode.ReadOnly, busySeconds);
            check.Open();
            string result = Scalar(check, "PRAGMA quick_check") ?? "no result";
            SqliteConnection.ClearPool(check);
            if (result != "ok")
            {
                // The check lists every bad page; the first few say enough for a log line.
                string summary = result.Length > 160 ? result[..160] + "..." : result;
                throw new InvalidDataException("integrity check failed: " + summary.ReplaceLineEndings(" "));
            }
            sound = true;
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

    public bool TryRead(string key, out PrefValue value)
    {
        _selectKey.Value = key;
        using SqliteDataReader reader = _select.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(1))
        {
            value = default;
            return false;
        }
        long kind = reader.GetInt64(0);
        switch (kind)
        {
            case (long)PrefKind.Int:
            case (long)PrefKind.Float:
                value = new PrefValue((PrefKind)kind, reader.GetInt64(1), null);
                return true;
            case (long)PrefKind.Text:
                value = new PrefValue(PrefKind.Text, 0, reader.GetString(1));
                return true;
            default:
                // A kind this game never writes: the key reads as missing.
                value = default;
                return false;
        }
    }

    public void Write(string key, PrefValue value)
    {
        _upsertKey.Value = key;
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

    /// <summary>Writes several changes as one transaction: all of them land, or none.</summary>
    public void WriteAll(IReadOnlyList<PrefChange> changes)
    {
        Run("BEGIN IMMEDIATE");
        try
        {
            foreach (PrefChange change in changes)
            {
                if (change.Value.HasValue)
                {
                    Write(change.Key, change.Value.Value);
                }
                else
                {
                    Delete(change.Key);
                }
            }
            Run("COMMIT");
        }
        catch
        {
            try
            {
                Run("ROLLBACK");
            }
            catch (SqliteException)
            {
                // SQLite already rolled back on its own.
            }
            throw;
        }
    }

    private void Run(string sql) => Scalar(_connection, sql);

    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void AddKeys(ICollection<string> into)
    {
        using SqliteDataReader reader = _keys.ExecuteReader();
        while (reader.Read())
        {
            into.Add(reader.GetString(0));
        }
    }

    /// <summary>Runs the full integrity check on the open file; "ok" when it is sound.</summary>
    public string CheckIntegrity() => Scalar(_connection, "PRAGMA integrity_check") ?? "no result";

    public void Dispose()
    {
        _select.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _keys.Dispose();
        SqliteConnection.ClearPool(_connection);
        _connection.Dispose();
    }

    private SqliteCommand Command(string sql, out SqliteParameter key)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
