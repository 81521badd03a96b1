using System.Net;
using System.Net.Sockets;

namespace Bounce.TestSupport;

/// <summary>
/// A loopback port where nothing listens, for tests of a dead server: the socket is bound to port 0 and never listens,
/// so connections are refused, and the port stays taken by the test until it is disposed.
/// </summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>The address of the dead server, ending in '/'.</summary>
    public string Root => $"http://127.0.0.1:{Port}/";

    public void Dispose() => _socket.Dispose();
}
