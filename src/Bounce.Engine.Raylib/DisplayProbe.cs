using System.Globalization;
using System.Net.Sockets;

namespace Bounce.Engine.Raylib;

/// <summary>Checks that an X server listens where DISPLAY points, before the drawing library tries to open a window there.</summary>
/// <remarks>
/// The library's windowing layer crashes the process (a segmentation fault) when DISPLAY names a display nobody serves,
/// instead of failing; a start on a closed virtual screen or a lost remote session must get a clear message. The check
/// only connects to the server's socket and hangs up (opening the display through Xlib here would come before the
/// windowing layer's own set-up of Xlib, which must be first).
/// </remarks>
internal static class DisplayProbe
{
    private const int BasePort = 6000;
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    /// <summary>False with the reason when DISPLAY is set and nothing listens there; true elsewhere (Windows, macOS, Wayland,
    /// a DISPLAY this check does not understand).</summary>
    public static bool CanOpen(out string why)
    {
        why = "";
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display) || !TryParse(display, out var host, out int number)) return true;
        if (Listens(host, number)) return true;
        why = $"The display {display} cannot be opened: no X server answers there.";
        return false;
    }

    /// <summary>Reads "[host]:number[.screen]"; false for forms left to Xlib (a socket path, a launchd name, a protocol prefix).</summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0 || display.Contains('/') || display.Contains("::", StringComparison.Ordinal)) return false;
        host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    private static bool Listens(string host, int number)
    {
        if (host.Length == 0 || host == "unix")
        {
            string path = $"/tmp/.X11-unix/X{number}";
            // Linux servers listen on the socket file and on the same name in the abstract namespace.
            return TryConnect(new UnixDomainSocketEndPoint(path), AddressFamily.Unix, ProtocolType.Unspecified) ||
                   TryConnect(new UnixDomainSocketEndPoint("\0" + path), AddressFamily.Unix, ProtocolType.Unspecified);
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, BasePort + number).Wait(ConnectTimeout) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    private static bool TryConnect(System.Net.EndPoint endPoint, AddressFamily family, ProtocolType protocol)
    {
        try
        {
            using var socket = new Socket(family, SocketType.Stream, protocol);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }
}
