using System.Diagnostics;

namespace Twinreach.Tests.EndToEnd;

/// <summary>
/// A virtual X display of the tests' own, so the window tests need no screen. They need Xvfb and
/// xdotool: the CI script installs both, and there a missing tool fails the tests. On a machine
/// without them the window tests are skipped with a note saying what to install.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public const string MissingTools = "the window tests need Xvfb and xdotool (apt-get install -y xvfb xdotool)";

    /// <summary>Null when the display is up; otherwise why the window tests cannot run here.</summary>
    public string? Unavailable { get; }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    public XvfbDisplay()
    {
        if (!OnPath("Xvfb") || !OnPath("xdotool"))
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
                throw new InvalidOperationException(MissingTools);
            Unavailable = MissingTools;
            Name = "";
            return;
        }
        // Xvfb picks a free display number itself and writes it to the given descriptor; a lock
        // left by a server that was killed does not stop it.
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var read = _xvfb.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(15)) || read.Result is not { } line || !int.TryParse(line.Trim(), out int number))
        {
            Stop();
            throw new InvalidOperationException("Xvfb did not report the display it opened");
        }
        Name = $":{number}";
    }

    public string Name { get; }

    /// <summary>Runs xdotool on this display, e.g. <c>key d</c>.</summary>
    public void XdoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        // "search --sync" waits for the game's window, which a busy machine can take a while to map.
        if (!process.WaitForExit(30_000) || process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed");
    }

    public void Dispose() => Stop();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    // A terminated Xvfb removes its socket and lock file; a killed one would leave them behind.
    private void Stop()
    {
        if (_xvfb is null)
            return;
        if (!_xvfb.HasExited)
        {
            const int sigterm = 15;
            SendSignal(_xvfb.Id, sigterm);
            if (!_xvfb.WaitForExit(5000))
                _xvfb.Kill();
        }
        _xvfb.Dispose();
    }
}
