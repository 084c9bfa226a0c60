using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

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

    private static string? WaylandSocket(string display, string? runtimeDir) =>
        Path.IsPathRooted(display) ? display
        : runtimeDir is { Length: > 0 } ? Path.Combine(runtimeDir, display)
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
            return Answers($"/tmp/.X11-unix/X{n}") || Answers($"\0/tmp/.X11-unix/X{n}");
        return TcpAnswers(host, 6000 + n);
    }

    // An X display forwarded by ssh, or on another machine. (A method of its own, so that a local
    // display never loads the network assemblies.)
    private static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(ConnectTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }

    /// <summary>Whether a server listens at the Unix socket <paramref name="path"/>; one that begins with a NUL is in Linux's abstract namespace.</summary>
    private static bool Answers(string? path)
    {
        if (path is null)
            return false;
        return OperatingSystem.IsLinux() ? LinuxSocket.Answers(path) : SocketAnswers(path);
    }

    private static bool SocketAnswers(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// On Linux the socket is asked through the C library. .NET's sockets load three assemblies
    /// and their event sources first, several milliseconds before the window can start opening.
    /// </summary>
    private static class LinuxSocket
    {
        private const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000;
        // struct sockaddr_un: the family, a native-endian 16-bit number, then 108 bytes of path.
        private const int FamilyBytes = 2, PathBytes = 108;

        [DllImport("libc", EntryPoint = "socket")]
        private static extern int Socket(int domain, int type, int protocol);

        [DllImport("libc", EntryPoint = "connect")]
        private static extern int Connect(int socket, byte[] address, int length);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int socket);

        public static bool Answers(string path)
        {
            byte[] name = Encoding.UTF8.GetBytes(path);
            if (name.Length == 0 || name.Length >= PathBytes)
                return false;
            var address = new byte[FamilyBytes + PathBytes];
            BitConverter.TryWriteBytes(address.AsSpan(0, FamilyBytes), (ushort)AfUnix);
            name.CopyTo(address, FamilyBytes);
            // A path on disk is counted with its closing NUL; an abstract name is its bytes alone.
            int length = FamilyBytes + name.Length + (name[0] == 0 ? 0 : 1);
            int socket = Socket(AfUnix, SockStream | SockCloexec, 0);
            if (socket < 0)
                return false;
            try
            {
                return Connect(socket, address, length) == 0;
            }
            finally
            {
                _ = Close(socket);
            }
        }
    }
}
