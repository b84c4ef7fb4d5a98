using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GearRun.Outbox;

/// <summary>
/// The SQLite file behind the outbox: one table of events in write-ahead-log mode. Not thread-safe: the writer thread
/// owns one, and each reader opens its own. A file that SQLite finds damaged is kept aside and a new one started.
/// </summary>
public sealed class OutboxDatabase : IDisposable
{
    private const string Schema =
        """
        CREATE TABLE IF NOT EXISTS events (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL UNIQUE,
            session TEXT NOT NULL,
            time TEXT NOT NULL,
            kind TEXT NOT NULL,
            name TEXT NOT NULL,
            parameters TEXT NOT NULL,
            sent INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS events_unsent ON events (sent, seq);
        CREATE INDEX IF NOT EXISTS events_time ON events (time);
        """;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _mark;

    private OutboxDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _insert = connection.CreateCommand();
        _insert.CommandText = "INSERT INTO events (id, session, time, kind, name, parameters) VALUES ($id, $session, $time, $kind, $name, $parameters)";
        foreach (string p in (string[])["$id", "$session", "$time", "$kind", "$name", "$parameters"]) _insert.Parameters.Add(p, SqliteType.Text);
        _mark = connection.CreateCommand();
        _mark.CommandText = "UPDATE events SET sent = 1 WHERE seq = $seq";
        _mark.Parameters.Add("$seq", SqliteType.Integer);
    }

    public string Path { get; private init; } = "";

    /// <summary>Where a damaged file was moved to when this one was opened, or null.</summary>
    public string? SetAside { get; private init; }

    /// <summary>Opens or creates the outbox. A damaged file is moved aside (<see cref="SetAside"/>) and a new one made.</summary>
    public static OutboxDatabase Open(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        try
        {
            return new OutboxDatabase(Connect(full, readOnly: false, prepare: true)) { Path = full };
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return Replace(full);
        }
    }

    /// <summary>Moves a damaged file (and its log) aside and starts a new, empty outbox in its place.</summary>
    public static OutboxDatabase Replace(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string aside = MoveAside(full);
        return new OutboxDatabase(Connect(full, readOnly: false, prepare: true)) { Path = full, SetAside = aside };
    }

    /// <summary>
    /// Null when <paramref name="path"/> is an outbox, an empty file or no file yet; otherwise what it is instead.
    /// A damaged outbox still counts as one (it is set aside when opened); a file that is not a database at all, or
    /// a database without the events table, is someone else's.
    /// </summary>
    public static string? NotAnOutbox(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                if (file.Length == 0) return null;
                Span<byte> header = stackalloc byte[DatabaseHeader.Length];
                if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.SequenceEqual(DatabaseHeader))
                    return "is not an analytics outbox (not a database)";
            }
            using SqliteConnection reader = OpenReader(path);
            using SqliteCommand tables = reader.CreateCommand();
            tables.CommandText = "SELECT count(*), sum(name = 'events') FROM sqlite_master WHERE type = 'table'";
            using SqliteDataReader row = tables.ExecuteReader();
            row.Read();
            bool hasTables = row.GetInt64(0) > 0, hasEvents = !row.IsDBNull(1) && row.GetInt64(1) > 0;
            return hasTables && !hasEvents ? "is a database, but not an analytics outbox (it has no events table)" : null;
        }
        catch (SqliteException)
        {
            return null; // damaged or busy: opening it for writing decides
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }
    }

    /// <summary>The first 16 bytes of every SQLite database file.</summary>
    private static ReadOnlySpan<byte> DatabaseHeader => "SQLite format 3\0"u8;

    /// <summary>A connection for reading only; the file must exist.</summary>
    public static SqliteConnection OpenReader(string path) => Connect(System.IO.Path.GetFullPath(path), readOnly: true, prepare: false);

    /// <summary>SQLite's word for a file that is not, or no longer, a sound database.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26; // corrupt, not a database

    private static SqliteConnection Connect(string path, bool readOnly, bool prepare)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // One connection per owner for the life of the outbox; a pool would only keep closed files open.
            Pooling = false,
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            if (prepare)
            {
                // WAL lets the collector and the report read while the game writes; NORMAL syncs at checkpoints, so a
                // commit survives the process being killed (not the machine losing power) and costs no disk flush.
                Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
                Execute(connection, Schema);
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string MoveAside(string path)
    {
        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; File.Exists(aside); n++) aside = path + ".damaged-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        // The log and index files belong to the damaged file; next to a new one they would be read as its own.
        foreach (string extra in (string[])["-wal", "-shm"])
            if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        return aside;
    }

    /// <summary>Writes new rows and marks sent ones, all in one transaction.</summary>
    public void Write(List<OutboxRow> rows, List<long> sentSeqs)
    {
        using SqliteTransaction transaction = _connection.BeginTransaction();
        _insert.Transaction = transaction;
        _mark.Transaction = transaction;
        for (int i = 0; i < rows.Count; i++)
        {
            OutboxRow row = rows[i];
            _insert.Parameters[0].Value = row.Id;
            _insert.Parameters[1].Value = row.Session;
            _insert.Parameters[2].Value = OutboxRow.FormatTime(row.Time);
            _insert.Parameters[3].Value = row.Kind;
            _insert.Parameters[4].Value = row.Name;
            _insert.Parameters[5].Value = row.Parameters;
            _insert.ExecuteNonQuery();
        }
        for (int i = 0; i < sentSeqs.Count; i++)
        {
            _mark.Parameters[0].Value = sentSeqs[i];
            _mark.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>Up to <paramref name="limit"/> unsent rows after <paramref name="afterSeq"/>, oldest first.</summary>
    public static List<OutboxRow> ReadUnsent(SqliteConnection reader, long afterSeq, int limit)
    {
        using SqliteCommand command = reader.CreateCommand();
        command.CommandText = "SELECT seq, id, session, time, kind, name, parameters FROM events WHERE sent = 0 AND seq > $after ORDER BY seq LIMIT $limit";
        command.Parameters.AddWithValue("$after", afterSeq);
        command.Parameters.AddWithValue("$limit", limit);
        return ReadRows(command);
    }

    /// <summary>Every row, oldest first, optionally only those at or after <paramref name="since"/> and before <paramref name="until"/>.</summary>
    public static List<OutboxRow> ReadAll(SqliteConnection reader, DateTimeOffset? since = null, DateTimeOffset? until = null)
    {
        using SqliteCommand command = reader.CreateCommand();
        command.CommandText = "SELECT seq, id, session, time, kind, name, parameters FROM events WHERE time >= $since AND time < $until ORDER BY seq";
        command.Parameters.AddWithValue("$since", since is { } s ? OutboxRow.FormatTime(s) : "");
        command.Parameters.AddWithValue("$until", until is { } u ? OutboxRow.FormatTime(u) : "~");
        return ReadRows(command);
    }

    private static List<OutboxRow> ReadRows(SqliteCommand command)
    {
        var rows = new List<OutboxRow>();
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            var time = DateTimeOffset.Parse(r.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            rows.Add(new OutboxRow(r.GetString(1), r.GetString(2), time, r.GetString(4), r.GetString(5), r.GetString(6)) { Seq = r.GetInt64(0) });
        }
        return rows;
    }

    public void Dispose()
    {
        _insert.Dispose();
        _mark.Dispose();
        _connection.Dispose();
    }
}
