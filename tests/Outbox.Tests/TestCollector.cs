using System.Net;
using System.Text.Json;

namespace GearRun.Outbox.Tests;

/// <summary>
/// A collector on the loopback address that answers batches from a script: a status code, or "hang" to answer
/// only after the sender has given up waiting (when its next request comes in, so however slow the machine, the
/// sender's own time limit is what ends the wait). After the script it answers 200. It keeps every event id it got.
/// </summary>
internal sealed class TestCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Queue<string> _script;
    private readonly Thread _thread;
    private HttpListenerContext? _hung;

    public TestCollector(params string[] script)
    {
        _script = new Queue<string>(script);
        int port = LoopbackPort.Free();
        Endpoint = new Uri($"http://127.0.0.1:{port}/events/");
        _listener.Prefixes.Add(Endpoint.ToString());
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public Uri Endpoint { get; }

    /// <summary>Ids of every event that came in, in order, copies included.</summary>
    public List<string> Received { get; } = new();

    public List<string> ContentTypes { get; } = new();

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // A request after a hung one means the sender gave up on that one: its answer comes too late now.
            Answer(_hung, 200);
            _hung = null;
            using var reader = new StreamReader(context.Request.InputStream);
            string[] lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            string step;
            lock (Received)
            {
                step = _script.Count > 0 ? _script.Dequeue() : "200";
                ContentTypes.Add(context.Request.ContentType ?? "");
                // A hung request is still received: the collector has the events, the sender just never hears so.
                if (step is "200" or "hang")
                    foreach (string line in lines) Received.Add(JsonDocument.Parse(line).RootElement.GetProperty("id").GetString()!);
            }
            if (step == "hang") _hung = context;
            else Answer(context, int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void Answer(HttpListenerContext? context, int status)
    {
        if (context == null) return;
        try
        {
            context.Response.StatusCode = status;
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The sender stopped waiting for this one.
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
