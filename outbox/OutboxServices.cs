using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using GearRun.Engine;

namespace GearRun.Outbox;

/// <summary>
/// The three services over the outbox, called on the game's main thread. Reported events wait in a buffer
/// until <see cref="Send"/>, which hands them to the writer and returns once they are in the file (or after
/// <see cref="SendWait"/> when the file is slow; while it is in trouble, at once). Progression and social calls have
/// no send of their own, so each goes to the writer as it comes and is written within moments.
/// </summary>
public sealed class OutboxServices : IProgressionReporter, IEventReporter, ISocialService
{
    public static readonly TimeSpan SendWait = TimeSpan.FromMilliseconds(100);

    private readonly OutboxWriter _writer;
    private readonly TimeProvider _time;
    private readonly List<OutboxRow> _buffer = new();
    private readonly ArrayBufferWriter<byte> _json = new(256);
    private readonly Utf8JsonWriter _jsonWriter;

    public OutboxServices(OutboxWriter writer, string session, TimeProvider? time = null)
    {
        _writer = writer;
        Session = session;
        _time = time ?? TimeProvider.System;
        _jsonWriter = new Utf8JsonWriter(_json);
    }

    public string Session { get; }

    public bool IsInitialized { get; private set; }

    public void Report(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        _json.Clear();
        _jsonWriter.Reset(_json);
        _jsonWriter.WriteStartObject();
        foreach (KeyValuePair<string, object?> p in parameters) WriteValue(p.Key, p.Value);
        _jsonWriter.WriteEndObject();
        _jsonWriter.Flush();
        _buffer.Add(Row(OutboxKinds.Event, eventName, Encoding.UTF8.GetString(_json.WrittenSpan)));
    }

    public void Send()
    {
        if (_buffer.Count == 0) return;
        long ticket = _writer.Enqueue(_buffer);
        _buffer.Clear();
        _writer.WaitWritten(ticket, SendWait);
    }

    public void Initialize() => _writer.Enqueue(Row(OutboxKinds.Progression, "initialize", "{}"));

    public void AddProgressionEvent(ProgressionStatus status, string progression01)
        => _writer.Enqueue(Row(OutboxKinds.Progression, "progression", Progression(status, progression01, null)));

    public void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02)
        => _writer.Enqueue(Row(OutboxKinds.Progression, "progression", Progression(status, progression01, progression02)));

    public void Initialize(Action onInitComplete, Action<bool> onHideGame)
    {
        _writer.Enqueue(Row(OutboxKinds.Social, "initialize", "{}"));
        // Nothing to connect to: the service is ready at once and never covers the game.
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => _writer.Enqueue(Row(OutboxKinds.Social, "activate_app", "{}"));

    /// <summary>Hands over what is still buffered without waiting; the writer writes it before it stops.</summary>
    public void Flush()
    {
        if (_buffer.Count == 0) return;
        _writer.Enqueue(_buffer);
        _buffer.Clear();
    }

    private OutboxRow Row(string kind, string name, string parameters)
    {
        DateTimeOffset now = _time.GetUtcNow();
        // Time-ordered ids keep a collector's index in arrival order.
        return new OutboxRow(Guid.CreateVersion7(now).ToString(), Session, now, kind, name, parameters);
    }

    private string Progression(ProgressionStatus status, string progression01, string? progression02)
    {
        _json.Clear();
        _jsonWriter.Reset(_json);
        _jsonWriter.WriteStartObject();
        _jsonWriter.WriteString("status", status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            _ => "fail",
        });
        _jsonWriter.WriteString("progression01", progression01);
        if (progression02 != null) _jsonWriter.WriteString("progression02", progression02);
        _jsonWriter.WriteEndObject();
        _jsonWriter.Flush();
        return Encoding.UTF8.GetString(_json.WrittenSpan);
    }

    private void WriteValue(string key, object? value)
    {
        switch (value)
        {
            case null: _jsonWriter.WriteNull(key); break;
            case int i: _jsonWriter.WriteNumber(key, i); break;
            case long l: _jsonWriter.WriteNumber(key, l); break;
            case float f: _jsonWriter.WriteNumber(key, f); break;
            case double d: _jsonWriter.WriteNumber(key, d); break;
            case bool b: _jsonWriter.WriteBoolean(key, b); break;
            default: _jsonWriter.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
