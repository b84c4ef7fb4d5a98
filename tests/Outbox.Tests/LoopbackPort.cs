using System.Net;
using System.Net.Sockets;

namespace GearRun.Outbox.Tests;

/// <summary>A loopback port free at the moment of asking, for the servers the tests start.</summary>
internal static class LoopbackPort
{
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
