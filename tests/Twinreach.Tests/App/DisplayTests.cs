/*
 * Checks Display.Available against real Unix sockets bound in a temporary folder or, for X, under
 * an abstract name. Listen opens each socket and keeps it in _servers, so it goes on answering
 * until Dispose closes it and then deletes the folder. Available feeds the check an invented
 * environment, so the variables of the machine running the tests play no part in the answer.
 */
using System.Net.Sockets;
using Twinreach.App;

namespace Twinreach.Tests.App;

/// <summary>Whether a window could open: a display server must answer at its socket, a file or a socket nobody listens on is no display.</summary>
public sealed class DisplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-display-").FullName;
    private readonly List<Socket> _servers = new();

    public void Dispose()
    {
        foreach (var server in _servers)
            server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Listen(string path)
    {
        var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(path));
        server.Listen();
        _servers.Add(server);
    }

    /// <summary>
    /// A name that is not listed yields the default tuple, whose Value is null, so it reads as an
    /// unset variable.
    /// </summary>
    private static bool Available(params (string Name, string Value)[] environment) =>
        Display.Available(name => environment.FirstOrDefault(v => v.Name == name).Value);

    [SkippableFact]
    public void A_wayland_socket_answers_only_while_a_server_listens_on_it()
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "those systems always have their desktop");
        string listening = Path.Combine(_folder, "wayland-1"), file = Path.Combine(_folder, "wayland-2");
        Listen(listening);
        File.WriteAllText(file, "");

        Assert.True(Available(("WAYLAND_DISPLAY", listening)));
        Assert.True(Available(("WAYLAND_DISPLAY", "wayland-1"), ("XDG_RUNTIME_DIR", _folder)));
        Assert.False(Available(("WAYLAND_DISPLAY", file)));
        Assert.False(Available(("WAYLAND_DISPLAY", Path.Combine(_folder, "wayland-3"))));
        // A bare name needs XDG_RUNTIME_DIR to say which folder it is in; without it the listening
        // socket is not found.
        Assert.False(Available(("WAYLAND_DISPLAY", "wayland-1")));
        // 120 characters are more than a Unix socket address holds (108 bytes on Linux), so this
        // expects a plain false and no exception.
        Assert.False(Available(("WAYLAND_DISPLAY", Path.Combine(_folder, new string('w', 120)))));
        Assert.False(Available());
    }

    [SkippableFact]
    public void An_x_server_answers_on_its_socket_in_the_abstract_namespace()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the abstract namespace is Linux's");
        // A display number no test's Xvfb takes, free as a file and as an abstract name.
        int number = 7000 + Environment.ProcessId % 2000;
        Skip.If(File.Exists($"/tmp/.X11-unix/X{number}"), $"display :{number} is in use");
        // The leading NUL makes the name abstract: no file appears in /tmp, and the name goes when
        // the socket closes.
        Listen($"\0/tmp/.X11-unix/X{number}");

        Assert.True(Available(("DISPLAY", $":{number}")));
        Assert.True(Available(("DISPLAY", $"unix:{number}.0")));
        Assert.True(Available(("DISPLAY", $":{number}"), ("SDL_VIDEODRIVER", "wayland,x11")));
        Assert.False(Available(("DISPLAY", $":{number + 1}")));
        Assert.False(Available(("DISPLAY", $":{number}"), ("SDL_VIDEODRIVER", "wayland")));
    }
}
