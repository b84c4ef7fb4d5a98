using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace GearRun.Outbox;

/// <summary>
/// The one thread that writes the outbox file. The game hands it rows and may wait, briefly, until they are written;
/// the collector hands it the rows a collector has taken. While the file cannot be written (locked, read-only, full,
/// gone) rows wait in memory, at most <see cref="MemoryBound"/> of them, and the writer tries again with a growing
/// pause; the game is told once, in one warning line, and once more when writing works again.
/// </summary>
public sealed class OutboxWriter : IDisposable
{
    /// <summary>Rows kept in memory while the file cannot be written; past it the oldest go first.</summary>
    public const int MemoryBound = 10_000;

    private readonly Action<string> _warn;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private List<OutboxRow> _pending = new();
    private List<OutboxRow> _writing = new();
    private List<long> _marks = new();
    private List<long> _marking = new();
    private long _accepted;
    private long _settled;
    private long _marksAccepted;
    private long _marksSettled;
    private long _dropped;
    private bool _troubled;
    private bool _stopping;
    private int _generation;
    private OutboxDatabase? _db;

    public OutboxWriter(string path, Action<string> warn)
    {
        Path = System.IO.Path.GetFullPath(path);
        _warn = warn;
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics outbox writer" };
        _thread.Start();
    }

    public string Path { get; }

    /// <summary>The first pause after a failed write; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Raised on the writer thread after rows were written.</summary>
    public event Action? Written;

    public bool IsTroubled
    {
        get { lock (_gate) return _troubled; }
    }

    /// <summary>Rows dropped because the memory bound was reached while the file could not be written.</summary>
    public long Dropped
    {
        get { lock (_gate) return _dropped; }
    }

    /// <summary>Counts the files this writer started; a row's place means something only within one of them.</summary>
    public int Generation
    {
        get { lock (_gate) return _generation; }
    }

    /// <summary>Hands rows over to be written; returns the ticket to wait for.</summary>
    public long Enqueue(List<OutboxRow> rows)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending.AddRange(rows);
            _accepted += rows.Count;
            TrimToBound();
            Monitor.PulseAll(_gate);
            return _accepted;
        }
    }

    public long Enqueue(OutboxRow row)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending.Add(row);
            _accepted++;
            TrimToBound();
            Monitor.PulseAll(_gate);
            return _accepted;
        }
    }

    /// <summary>
    /// Waits until the rows up to a ticket are in the file. Returns false at once while the file cannot be written,
    /// and after <paramref name="timeout"/> otherwise; the rows are kept either way.
    /// </summary>
    public bool WaitWritten(long ticket, TimeSpan timeout) => WaitFor(ref _settled, ticket, timeout);

    /// <summary>Marks rows of the given file generation as taken by a collector; returns the ticket to wait for.</summary>
    public long MarkSent(IReadOnlyList<long> seqs, int generation)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            // Places in a file that was since set aside name other rows in the new one.
            if (generation == _generation) _marks.AddRange(seqs);
            else _marksSettled += seqs.Count;
            _marksAccepted += seqs.Count;
            Monitor.PulseAll(_gate);
            return _marksAccepted;
        }
    }

    public bool WaitMarked(long ticket, TimeSpan timeout) => WaitFor(ref _marksSettled, ticket, timeout);

    private bool WaitFor(ref long settled, long ticket, TimeSpan timeout)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            while (settled < ticket)
            {
                if (_troubled) return false;
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Max(1, left * 1000 / Stopwatch.Frequency));
            }
            return true;
        }
    }

    private void TrimToBound()
    {
        int excess = _pending.Count - MemoryBound;
        if (excess <= 0) return;
        if (_dropped == 0) _warn($"analytics: more than {MemoryBound} events are waiting for {Path}; the oldest are dropped from now on.");
        _pending.RemoveRange(0, excess);
        _dropped += excess;
        _settled += excess;
    }

    private void Run()
    {
        TimeSpan delay = RetryDelay;
        while (true)
        {
            lock (_gate)
            {
                while (_pending.Count == 0 && _marks.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_pending.Count == 0 && _marks.Count == 0) break;
                (_pending, _writing) = (_writing, _pending);
                (_marks, _marking) = (_marking, _marks);
            }

            string? problem = TryWrite();
            bool wrote = problem == null;
            lock (_gate)
            {
                if (wrote)
                {
                    _settled += _writing.Count;
                    _marksSettled += _marking.Count;
                    _writing.Clear();
                    _marking.Clear();
                    if (_troubled) _warn($"analytics: {Path} is written again.");
                    _troubled = false;
                    delay = RetryDelay;
                    Monitor.PulseAll(_gate);
                }
                else
                {
                    _pending.InsertRange(0, _writing);
                    _marks.InsertRange(0, _marking);
                    _writing.Clear();
                    _marking.Clear();
                    TrimToBound();
                    if (!_troubled)
                        _warn($"analytics: cannot write {Path} ({problem}); up to {MemoryBound} events are kept in memory and the write is tried again.");
                    _troubled = true;
                    Monitor.PulseAll(_gate);
                    if (_stopping)
                    {
                        _warn($"analytics: {_pending.Count} events could not be written to {Path} before the game closed.");
                        break;
                    }
                    long due = Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency);
                    for (long left; !_stopping && (left = due - Stopwatch.GetTimestamp()) > 0;)
                        Monitor.Wait(_gate, (int)Math.Max(1, left * 1000 / Stopwatch.Frequency));
                    delay = delay * 2 > MaxRetryDelay ? MaxRetryDelay : delay * 2;
                }
            }
            if (wrote) Written?.Invoke();
        }
        _db?.Dispose();
        _db = null;
    }

    /// <summary>Writes what was taken; null when it worked, else what went wrong. A damaged file is replaced at once.</summary>
    private string? TryWrite()
    {
        try
        {
            if (_db == null) Open(replace: false);
            try
            {
                _db!.Write(_writing, _marking);
            }
            catch (SqliteException e) when (OutboxDatabase.IsDamage(e))
            {
                Open(replace: true);
                _db!.Write(_writing, _marking);
            }
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _db?.Dispose();
            _db = null;
            return e.Message;
        }
    }

    private void Open(bool replace)
    {
        _db?.Dispose();
        _db = null;
        _db = replace ? OutboxDatabase.Replace(Path) : OutboxDatabase.Open(Path);
        if (_db.SetAside is not string aside) return;
        _warn($"analytics: {Path} was damaged; it is kept as {aside} and a new outbox was started.");
        lock (_gate)
        {
            _generation++;
            _marksSettled += _marking.Count;
            _marking.Clear();
        }
    }

    /// <summary>Writes what is still waiting (one more try if the file is in trouble), then ends the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
