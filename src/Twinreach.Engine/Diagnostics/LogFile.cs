using Twinreach.Engine.Platform;

namespace Twinreach.Engine.Diagnostics;

/// <summary>
/// The log's file sink: each line is appended on its own, so a line the disk has no room for is
/// lost alone and the next one is tried afresh once there is room again. The first failure in a
/// row is told to <c>report</c> (the host's standard error), never thrown.
/// </summary>
public sealed class LogFile
{
    private readonly string _path;
    private readonly IFileSystem _files;
    private readonly Func<DateTime> _now;
    private readonly Action<string> _report;
    private bool _failing;

    public LogFile(string path, Action<string> report, Func<DateTime> now, IFileSystem? files = null)
    {
        _path = path;
        _report = report;
        _now = now;
        _files = files ?? PlatformServices.Files;
    }

    /// <summary>Whether the last line could not be written.</summary>
    public bool Failing => _failing;

    public void Write(string line)
    {
        try
        {
            _files.AppendAllText(_path, $"{_now():yyyy-MM-dd HH:mm:ss} {line}\n");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_failing)
                return;
            _failing = true;
            try
            {
                _report($"warning: cannot write the log file {_path} ({e.Message}); log lines are dropped until it can be written");
            }
            catch (IOException)
            {
            }
        }
    }
}
