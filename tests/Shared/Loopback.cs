using System.Net;
using System.Net.Sockets;

namespace PassBreaker.Tests;

/// <summary>Loopback ports for the test servers.</summary>
public static class Loopback
{
    /// <summary>A port nobody listens on, for a server of the test or a refused connection.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
