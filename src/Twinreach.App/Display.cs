using System.Globalization;
using System.Net.Sockets;

namespace Twinreach.App;

/// <summary>
/// Whether a window can be opened here at all, asked before the game makes anything. Without a
/// reachable display, SDL would fall back to drawing nowhere and the game would run unseen.
/// </summary>
internal static class Display
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// On Linux and other Unix, a window needs an X server (DISPLAY) or a Wayland compositor
    /// (WAYLAND_DISPLAY) that answers at its socket; SDL_VIDEODRIVER set by hand picks a driver of
    /// its own and is trusted. Windows and macOS always have their desktop.
    /// </summary>
    public static bool Available(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || environment("SDL_VIDEODRIVER") is { Length: > 0 })
            return true;
        return (environment("WAYLAND_DISPLAY") is { Length: > 0 } wayland && Answers(WaylandSocket(wayland, environment("XDG_RUNTIME_DIR"))))
            || (environment("DISPLAY") is { Length: > 0 } display && XServerAnswers(display));
    }

    private static UnixDomainSocketEndPoint? WaylandSocket(string display, string? runtimeDir) =>
        Path.IsPathRooted(display) ? new UnixDomainSocketEndPoint(display)
        : runtimeDir is { Length: > 0 } ? new UnixDomainSocketEndPoint(Path.Combine(runtimeDir, display))
        : null;

    /// <summary>
    /// DISPLAY is "[host]:number[.screen]": with no host (or "unix") the server listens on the
    /// socket /tmp/.X11-unix/Xnumber, and on the same name in the abstract namespace; with a host,
    /// on TCP port 6000 + number.
    /// </summary>
    private static bool XServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        string host = display[..colon], number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return false;
        if (host is "" or "unix")
            return Answers(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"))
                || Answers(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
        // An X display forwarded by ssh, or on another machine.
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + n).Wait(ConnectTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }

    private static bool Answers(UnixDomainSocketEndPoint? endpoint)
    {
        if (endpoint is null)
            return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endpoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
