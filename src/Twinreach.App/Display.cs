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
    /// (WAYLAND_DISPLAY) that answers at its socket; SDL_VIDEODRIVER set by hand picks the drivers
    /// tried, and x11 or wayland among them still needs its server. Windows and macOS always have
    /// their desktop.
    /// </summary>
    public static bool Available(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        bool Wayland() => environment("WAYLAND_DISPLAY") is { Length: > 0 } wayland && Answers(WaylandSocket(wayland, environment("XDG_RUNTIME_DIR")));
        bool X11() => environment("DISPLAY") is { Length: > 0 } display && XServerAnswers(display);
        // SDL_VIDEODRIVER names the drivers SDL may use, in order: x11 and wayland still need
        // their server; any other (offscreen, kmsdrm, dummy…) is trusted to open.
        var drivers = (environment("SDL_VIDEODRIVER") ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (drivers.Length > 0)
            return drivers.Any(driver => driver.ToLowerInvariant() switch
            {
                "x11" => X11(),
                "wayland" => Wayland(),
                _ => true,
            });
        return Wayland() || X11();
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
