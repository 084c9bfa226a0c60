using System.Diagnostics;
using System.Text;

namespace Twinreach.Tests.EndToEnd;

/// <summary>The real executable, started as a player would start it, with its output captured.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new(), _stderr = new();

    /// <param name="soundFile">Where OpenAL writes everything the game plays, as a WAV file; by default the game plays to a silent device.</param>
    /// <param name="environment">Variables to set for the game, or to unset where the value is null.</param>
    public GameProcess(IEnumerable<string> args, string? display = null, string? soundFile = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "twinreach.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        // The window tests find the board and the HUD on screen through the layout lines.
        start.Environment["TWINREACH_LOG_LAYOUT"] = "1";
        // No sound card on a test machine: OpenAL's null device keeps the game from probing one,
        // and its wave writer lets a test hear what the game plays.
        if (soundFile is null)
            start.Environment["ALSOFT_DRIVERS"] = "null";
        else
        {
            string config = soundFile + ".alsoft.conf";
            File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={soundFile}\n");
            start.Environment["ALSOFT_CONF"] = config;
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Stdout { get { lock (_stdout) return _stdout.ToString(); } }
    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>Waits, up to <paramref name="timeout"/>, until standard error holds <paramref name="text"/>.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Stderr.Contains(text, StringComparison.Ordinal))
                return true;
            if (_process.HasExited)
                return Stderr.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits, up to <paramref name="timeout"/>, until standard error holds <paramref name="text"/> at least <paramref name="count"/> times.</summary>
    public bool WaitForLogCount(string text, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Count(text) >= count)
                return true;
            if (_process.HasExited)
                return false;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>
    /// Presses each key in turn and waits, up to <paramref name="timeout"/> a key, until the game
    /// logs the menu row it selects: a key is sent only once the game has acted on the one before,
    /// however slowly a busy machine runs it.
    /// </summary>
    public void SelectRows(XvfbDisplay display, TimeSpan timeout, params (string Key, string Row)[] steps)
    {
        foreach (var (key, row) in steps)
        {
            string line = $" selected \"{row}\" ";
            int seen = Count(line);
            display.XdoTool("key", key);
            Assert.True(WaitForLogCount(line, seen + 1, timeout), $"{key} did not select \"{row}\":\n{Stderr}");
        }
    }

    private int Count(string text)
    {
        string log = Stderr;
        int seen = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + 1, StringComparison.Ordinal))
            seen++;
        return seen;
    }

    /// <summary>Sends the game a signal, as <c>kill -NAME</c> does (TERM, INT, HUP).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", new[] { "-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit();
    }

    /// <summary>Waits for the process to end and gives its exit code; kills it after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s; stderr:\n{Stderr}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
