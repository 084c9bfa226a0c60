using System.Diagnostics;
using Twinreach.Engine.Diagnostics;

namespace Twinreach.Services;

/// <summary>
/// The system's speech service, where there is one: speech-dispatcher's <c>spd-say</c> on Linux,
/// <c>say</c> on macOS and the built-in voice (through PowerShell) on Windows. One utterance at a
/// time: each new one cancels what is still being said. The text is game data, so it is never
/// given to a shell: it goes as one argument of the argument vector (after <c>--</c>, so text that
/// starts with a dash is not taken for an option), or on Windows in an environment variable
/// that the fixed script reads.
/// </summary>
public sealed class Speech
{
    /// <summary>Where the Windows voice reads its text.</summary>
    public const string TextVariable = "TWINREACH_SAY";

    private const string WindowsScript =
        "Add-Type -AssemblyName System.Speech; (New-Object System.Speech.Synthesis.SpeechSynthesizer).Speak($env:" + TextVariable + ")";

    private enum Kind { SpeechDispatcher, MacSay, WindowsVoice }

    private readonly Kind _kind;
    private Process? _speaking;

    private Speech(string program, Kind kind)
    {
        Program = program;
        _kind = kind;
    }

    /// <summary>The program that speaks.</summary>
    public string Program { get; }

    /// <summary>What the setting names: "speech-dispatcher", "say" or "Windows voice".</summary>
    public string ServiceName => _kind switch
    {
        Kind.SpeechDispatcher => "speech-dispatcher",
        Kind.MacSay => "say",
        _ => "Windows voice",
    };

    /// <summary>
    /// The speech service of this system, looked for in the folders of <paramref name="path"/>
    /// (the PATH variable when null); null when there is none.
    /// </summary>
    public static Speech? Find(string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        string? Look(string name)
        {
            foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                    return candidate;
            }
            return null;
        }
        if (OperatingSystem.IsWindows())
            return Look("powershell.exe") is { } powershell ? new Speech(powershell, Kind.WindowsVoice) : null;
        if (OperatingSystem.IsMacOS())
            return Look("say") is { } say ? new Speech(say, Kind.MacSay) : null;
        return Look("spd-say") is { } spd ? new Speech(spd, Kind.SpeechDispatcher) : null;
    }

    /// <summary>The argument vectors one utterance runs, in order: a cancel of what is being said (speech-dispatcher), then the text.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Commands(string text) => _kind switch
    {
        Kind.SpeechDispatcher => [["-C"], ["--", text]],
        Kind.MacSay => [["--", text]],
        _ => [["-NoProfile", "-NonInteractive", "-Command", WindowsScript]],
    };

    private readonly object _gate = new();
    private string? _pending;
    private bool _working;

    /// <summary>
    /// Says <paramref name="text"/>, cutting off what is still being said. The programs run on a
    /// worker, so a slow service never holds up a frame; texts that come while one is being handed
    /// over are dropped for the newest. A failure is logged and play goes on.
    /// </summary>
    public void Say(string text)
    {
        text = text.Trim();
        if (text.Length == 0)
            return;
        lock (_gate)
        {
            _pending = text;
            if (_working)
                return;
            _working = true;
        }
        ThreadPool.QueueUserWorkItem(_ => Work());
    }

    /// <summary>Waits until every text asked for has been handed to the service (and, for a test, the last speaker has ended).</summary>
    internal bool WaitUntilSaid(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_working)
                if (!Monitor.Wait(_gate, until - DateTime.UtcNow is { Ticks: > 0 } left ? left : TimeSpan.Zero))
                    return false;
            return _speaking is null || _speaking.WaitForExit(Math.Max(0, (int)(until - DateTime.UtcNow).TotalMilliseconds));
        }
    }

    private void Work()
    {
        while (true)
        {
            string? text;
            lock (_gate)
            {
                text = _pending;
                _pending = null;
                if (text is null)
                {
                    _working = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            Speak(text);
        }
    }

    private void Speak(string text)
    {
        try
        {
            // say and the Windows voice speak for as long as their process runs: ending it stops
            // them. spd-say only hands its text over; one still running is stuck on a service that
            // does not answer, and is ended too, so no more than two are ever waiting.
            if (_speaking is { HasExited: false } previous)
                previous.Kill();
            _speaking?.Dispose();
            _speaking = null;
            foreach (var arguments in Commands(text))
            {
                var start = new ProcessStartInfo(Program) { UseShellExecute = false, CreateNoWindow = true };
                foreach (string argument in arguments)
                    start.ArgumentList.Add(argument);
                if (_kind == Kind.WindowsVoice)
                    start.Environment[TextVariable] = text;
                var process = Process.Start(start);
                if (arguments.Count == 1 && _kind == Kind.SpeechDispatcher)
                {
                    // The cancel must reach the service before the new text does.
                    if (process is not null && !process.WaitForExit(2000))
                        process.Kill();
                    process?.Dispose();
                    continue;
                }
                _speaking = process;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            GameLog.Warning($"speech: {Program} could not be run ({e.Message})");
        }
    }
}
