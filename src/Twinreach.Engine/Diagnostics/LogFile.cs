using Twinreach.Engine.Platform;

namespace Twinreach.Engine.Diagnostics;

/// <summary>
/// The log's file sink: each line is appended on its own, so a line the disk has no room for is
/// lost alone and the next one is tried afresh once there is room again. The first failure in a
/// row is told to <c>report</c> (the host's standard error), never thrown. When a line would take
/// the file past <see cref="MaxBytes"/>, the file becomes NAME.1 (replacing the older one) and a
/// new file starts, so the log never holds much more than twice the cap on disk.
/// </summary>
public sealed class LogFile
{
    private readonly string _path;
    private readonly IFileSystem _files;
    private readonly Func<DateTime> _now;
    private readonly Action<string> _report;
    private readonly long _maxBytes;
    private long _length = -1;
    private bool _failing;

    public const long MaxBytes = 1024 * 1024;

    public LogFile(string path, Action<string> report, Func<DateTime> now, IFileSystem? files = null, long maxBytes = MaxBytes)
    {
        _path = path;
        _report = report;
        _now = now;
        _files = files ?? PlatformServices.Files;
        _maxBytes = maxBytes;
    }

    /// <summary>Where the file goes when it is full.</summary>
    public string OldPath => _path + ".1";

    /// <summary>Whether the last line could not be written.</summary>
    public bool Failing => _failing;

    /// <summary>Appends one line; false when it could not be written (and was dropped).</summary>
    public bool Write(string line)
    {
        string text = $"{_now():yyyy-MM-dd HH:mm:ss} {line}\n";
        try
        {
            if (_length < 0)
                _length = _files.SizeOf(_path);
            long bytes = System.Text.Encoding.UTF8.GetByteCount(text);
            if (_length > 0 && _length + bytes > _maxBytes)
            {
                _files.Move(_path, OldPath, overwrite: true);
                _length = 0;
            }
            _files.AppendAllText(_path, text);
            _length += bytes;
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The size is read again next time: a failed turnover may have left either file.
            _length = -1;
            if (_failing)
                return false;
            _failing = true;
            try
            {
                _report($"warning: cannot write the log file {_path} ({e.Message}); log lines are dropped until it can be written");
            }
            catch (IOException)
            {
            }
            return false;
        }
    }
}
