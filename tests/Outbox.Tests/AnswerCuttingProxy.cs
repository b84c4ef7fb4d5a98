using System.Net;
using System.Net.Sockets;

namespace GearRun.Outbox.Tests;

/// <summary>
/// A loopback relay in front of a server that lets the first <c>keep</c> answers through and then, when the next
/// answer arrives, calls <see cref="Cut"/> instead of passing it on: the server has taken that request, the client
/// never hears so. Used to kill a sender in the middle of a batch, after its post and before it marks the rows sent.
/// </summary>
internal sealed class AnswerCuttingProxy : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Uri _target;
    private readonly int _keep;
    private readonly Action _cut;
    private readonly CancellationTokenSource _stop = new();
    private int _answers;

    public AnswerCuttingProxy(Uri target, int keep, Action cut)
    {
        _target = target;
        _keep = keep;
        _cut = cut;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Endpoint = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptAll);
    }

    public Uri Endpoint { get; }

    /// <summary>Whether the cut has happened.</summary>
    public bool Cut => Volatile.Read(ref _answers) > _keep;

    private async Task AcceptAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Relay(client));
        }
    }

    private async Task Relay(TcpClient client)
    {
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(_target.Host, _target.Port, _stop.Token);
                NetworkStream up = server.GetStream(), down = client.GetStream();
                _ = down.CopyToAsync(up, _stop.Token);
                var buffer = new byte[64 * 1024];
                while (true)
                {
                    int n = await up.ReadAsync(buffer, _stop.Token);
                    if (n == 0) break;
                    // Answers are small: each begins a read of its own.
                    if (n >= 7 && buffer[0] == (byte)'H' && buffer[4] == (byte)'/' && Interlocked.Increment(ref _answers) == _keep + 1)
                    {
                        _cut();
                        return;
                    }
                    if (Cut) return;
                    await down.WriteAsync(buffer.AsMemory(0, n), _stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // Either side went away.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
