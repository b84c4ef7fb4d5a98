using System.Buffers;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace GearRun.Outbox;

/// <summary>
/// Posts unsent outbox rows to a collector from a thread of its own, in batches of JSON lines (one event object a
/// line). Rows are marked sent only after a 2xx answer; anything else is retried with a growing pause, the same rows
/// with the same ids, so a collector that got a batch whose answer was lost can drop the copy. A ClickHouse collector
/// gets the same batches as a JSONEachRow insert into its table, where a table that replaces rows by id does that.
/// </summary>
public sealed class CollectorSender : IDisposable
{
    public const string MediaType = "application/x-ndjson";

    private readonly OutboxWriter _writer;
    private readonly CollectorSettings _settings;
    private readonly Action<string> _warn;
    private readonly HttpClient _http;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(true);
    private readonly CancellationTokenSource _stop = new();
    private readonly ArrayBufferWriter<byte> _body = new(16 * 1024);
    private long _afterSeq;
    private int _generation = -1;
    private long _posted;
    private readonly Uri _postUri;

    public CollectorSender(OutboxWriter writer, CollectorSettings settings, Action<string> warn)
    {
        _writer = writer;
        _settings = settings;
        _postUri = settings.PostUri;
        _warn = warn;
        _http = new HttpClient { Timeout = settings.Timeout };
        _writer.Written += Wake;
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics collector" };
        _thread.Start();
    }

    /// <summary>Rows that a collector has taken since this sender started.</summary>
    public long Posted => Interlocked.Read(ref _posted);

    private void Wake() => _wake.Set();

    private void Run()
    {
        TimeSpan delay = _settings.RetryDelay;
        bool failing = false;
        while (!_stop.IsCancellationRequested)
        {
            // New rows wake the sender; the poll also finds rows left by an earlier run or a failed mark.
            WaitHandle.WaitAny([_wake, _stop.Token.WaitHandle], TimeSpan.FromSeconds(5));
            while (!_stop.IsCancellationRequested)
            {
                List<OutboxRow> batch = ReadBatch(out int generation);
                if (batch.Count == 0) break;
                string? problem = Post(batch);
                if (problem == null)
                {
                    if (failing) _warn($"analytics: the collector at {_settings.Where} takes events again.");
                    failing = false;
                    delay = _settings.RetryDelay;
                    var seqs = new long[batch.Count];
                    for (int i = 0; i < seqs.Length; i++) seqs[i] = batch[i].Seq;
                    _afterSeq = seqs[^1];
                    Interlocked.Add(ref _posted, batch.Count);
                    _writer.WaitMarked(_writer.MarkSent(seqs, generation), TimeSpan.FromSeconds(5));
                    continue;
                }
                if (_stop.IsCancellationRequested) break;
                if (!failing) _warn($"analytics: the collector at {_settings.Where} did not take a batch ({problem}); it is tried again.");
                failing = true;
                if (_stop.Token.WaitHandle.WaitOne(delay)) break;
                delay = delay * 2 > _settings.MaxRetryDelay ? _settings.MaxRetryDelay : delay * 2;
            }
        }
    }

    private List<OutboxRow> ReadBatch(out int generation)
    {
        generation = _writer.Generation;
        if (generation != _generation)
        {
            _generation = generation;
            _afterSeq = 0;
        }
        if (!File.Exists(_writer.Path)) return [];
        try
        {
            using SqliteConnection reader = OutboxDatabase.OpenReader(_writer.Path);
            return OutboxDatabase.ReadUnsent(reader, _afterSeq, _settings.BatchSize);
        }
        catch (SqliteException)
        {
            // The writer has the file's troubles in hand and says so; the next wake tries again.
            return [];
        }
    }

    /// <summary>Null when the collector took the batch, else what went wrong.</summary>
    private string? Post(List<OutboxRow> batch)
    {
        _body.Clear();
        using (var json = new Utf8JsonWriter(_body))
        {
            foreach (OutboxRow row in batch)
            {
                if (_settings.Format == CollectorFormat.ClickHouse) WriteTableRow(json, row);
                else WriteEvent(json, row);
                json.Flush();
                json.Reset();
                _body.Write("\n"u8);
            }
        }
        try
        {
            using var content = new ByteArrayContent(_body.WrittenSpan.ToArray());
            content.Headers.ContentType = new MediaTypeHeaderValue(MediaType);
            using var request = new HttpRequestMessage(HttpMethod.Post, _postUri) { Content = content };
            if (_settings.Credentials is { } credentials) request.Headers.Authorization = credentials.Header;
            using HttpResponseMessage response = _http.Send(request, _stop.Token);
            return response.IsSuccessStatusCode ? null : $"answer {(int)response.StatusCode}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return e is TaskCanceledException && !_stop.IsCancellationRequested ? "no answer in time" : e.Message;
        }
    }

    /// <summary>The generic shape: the event with its parameters as a JSON object.</summary>
    private static void WriteEvent(Utf8JsonWriter json, OutboxRow row)
    {
        json.WriteStartObject();
        json.WriteString("id", row.Id);
        json.WriteString("session", row.Session);
        json.WriteString("time", OutboxRow.FormatTime(row.Time));
        json.WriteString("kind", row.Kind);
        json.WriteString("name", row.Name);
        json.WritePropertyName("parameters");
        json.WriteRawValue(row.Parameters, skipInputValidation: false);
        json.WriteEndObject();
    }

    /// <summary>
    /// A row of the events table: plain strings and numbers only, so old servers and current ones read it alike
    /// (the time to the second, its milliseconds apart, the parameters as JSON text).
    /// </summary>
    private static void WriteTableRow(Utf8JsonWriter json, OutboxRow row)
    {
        json.WriteStartObject();
        json.WriteString("id", row.Id);
        json.WriteString("session", row.Session);
        json.WriteString("time", ClickHouseQuery.Time(row.Time));
        json.WriteNumber("millisecond", row.Time.UtcDateTime.Millisecond);
        json.WriteString("kind", row.Kind);
        json.WriteString("name", row.Name);
        json.WriteString("parameters", row.Parameters);
        json.WriteEndObject();
    }

    public void Dispose()
    {
        _writer.Written -= Wake;
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(5));
        _http.Dispose();
        _wake.Dispose();
        _stop.Dispose();
    }
}
