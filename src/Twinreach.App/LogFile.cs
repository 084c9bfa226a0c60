using System.Text;

namespace Twinreach.App;

/// <summary>
/// The log file: lines appended with the time, the file capped in size. When a line would take it
/// past <see cref="MaxBytes"/>, the file becomes "twinreach.log.1" (replacing the older one) and a
/// new file starts, so the log never holds more than about twice the cap on disk. The folder is
/// made when the file is opened. A file that cannot be written stops the file log, never the game.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long MaxBytes = 1024 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly Func<DateTime> _now;
    private FileStream? _stream;
    private long _length;

    private LogFile(string path, long maxBytes, Func<DateTime> now)
    {
        _path = path;
        _maxBytes = maxBytes;
        _now = now;
    }

    public string OldPath => _path + ".1";

    /// <summary>Opens (or starts) the log at <paramref name="path"/>, making its folder.</summary>
    /// <exception cref="IOException">The folder or the file cannot be made or opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static LogFile Open(string path, long maxBytes = MaxBytes, Func<DateTime>? now = null)
    {
        var log = new LogFile(path, maxBytes, now ?? (() => DateTime.UtcNow));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        log.OpenStream();
        return log;
    }

    private void OpenStream()
    {
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
    }

    /// <summary>Appends one line; false once the file can no longer be written.</summary>
    public bool Write(string line)
    {
        if (_stream is null)
            return false;
        byte[] bytes = Encoding.UTF8.GetBytes($"{_now():yyyy-MM-dd HH:mm:ss} {line}\n");
        try
        {
            if (_length > 0 && _length + bytes.Length > _maxBytes)
                Rotate();
            _stream!.Write(bytes);
            _stream.Flush();
            _length += bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Dispose();
            return false;
        }
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(_path, OldPath, overwrite: true);
        OpenStream();
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
