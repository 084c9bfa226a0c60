using System.Diagnostics;
using System.Globalization;
using Twinreach.Engine.Diagnostics;

namespace Twinreach.Engine.Platform;

/// <summary>
/// One file the game keeps for the player (the save, the preferences, the profile, the runs),
/// read and written the one careful way:
/// <list type="bullet">
/// <item>only a regular file is read, and only up to a size limit; a FIFO, a device or a folder
/// standing at the path is logged and left alone, and the file is not written for the session;</item>
/// <item>a file its owner cannot make sense of is renamed aside as "NAME.bad", or "NAME.bad.1",
/// "NAME.bad.2" … when those are taken, so no broken file ever replaces another; if it cannot be
/// renamed it stays where it is and is not written over for the session;</item>
/// <item>a write is atomic (see <see cref="AtomicFile"/>), goes through a symbolic link to its
/// target, and a failure is logged once until a write succeeds again.</item>
/// </list>
/// A symbolic link is followed for everything: the ".bad" and the temporary files live beside the target.
/// A file opened <see cref="ReadOnly"/> (by a command that only prints what the game keeps) is
/// read the same way but never renamed, cleaned up after or written: the player's folder stays as it was.
/// </summary>
public sealed class StoredFile
{
    /// <summary>At most this many numbered ".bad" names are tried.</summary>
    public const int MaxBadFiles = 100;

    private readonly IFileSystem _files;
    private readonly string _label, _fresh, _sessionOnly;
    private bool _writeFailureLogged;

    /// <param name="path">The file's path.</param>
    /// <param name="label">Names the file in log lines: "the save file".</param>
    /// <param name="fresh">What the game does instead of using a file it set aside: "starting new progress".</param>
    /// <param name="sessionOnly">What happens to changes it cannot write: "progress is kept for this session only".</param>
    /// <param name="limit">The largest file read, in bytes; a larger one is unreadable.</param>
    public StoredFile(string path, string label, string fresh, string sessionOnly, int limit, IFileSystem? files = null)
    {
        Path = path;
        _label = label;
        _fresh = fresh;
        _sessionOnly = sessionOnly;
        Limit = limit;
        _files = files ?? PlatformServices.Files;
    }

    public string Path { get; }

    public int Limit { get; }

    /// <summary>
    /// Only read: a file that cannot be read is named in the log and left where it is (the game
    /// sets it aside when it starts), stale temporary files are kept, and nothing is written.
    /// </summary>
    public bool ReadOnly { get; init; }

    /// <summary>Why the file is not written this session, once something at its path must be left alone; else null.</summary>
    public string? LeftAlone { get; private set; }

    /// <summary>The last write's failure, until a write succeeds; null when the last write went through.</summary>
    public string? WriteFailure { get; private set; }

    /// <summary>
    /// The file's bytes; null when there is none to read, or when what stands at the path is not
    /// a regular file (said in the log; the path is then left alone).
    /// </summary>
    public byte[]? Read()
    {
        // A write to this path that still waits for room holds newer bytes than the disk: the
        // game switched save folders and came back before there was room again.
        if (WaitingFor(Path, except: this) is { } waiting)
            return waiting.ToArray();
        string target = _files.ResolveLinks(Path);
        switch (_files.KindOf(target))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Directory or FileKind.Other:
                LeftAlone = $"{target} is not a regular file";
                GameLog.Error($"{_label} {Describe(target)} is not a regular file; it is left alone" + (ReadOnly ? "" : $" and {_sessionOnly}"));
                return null;
        }
        try
        {
            return _files.ReadAllBytes(target, Limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            SetAside(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Renames the file aside as the first free "NAME.bad" name and says so; when it cannot be
    /// renamed, says that instead and leaves it alone for the session. The name it got, or null.
    /// A <see cref="ReadOnly"/> file is only named as unreadable, and stays where it is.
    /// </summary>
    public string? SetAside(string reason)
    {
        string target = _files.ResolveLinks(Path);
        if (ReadOnly)
        {
            LeftAlone = $"{target} is only read";
            GameLog.Error($"{_label} {Describe(target)} could not be read ({reason}); it is left where it is, and the game sets it aside when it starts");
            return null;
        }
        string? failure = null;
        for (int i = 0; i < MaxBadFiles; i++)
        {
            string bad = target + ".bad" + (i == 0 ? "" : "." + i.ToString(CultureInfo.InvariantCulture));
            if (_files.KindOf(bad) != FileKind.Missing)
                continue;
            try
            {
                _files.Move(target, bad, overwrite: false);
                GameLog.Error($"{_label} {Describe(target)} could not be read ({reason}); kept it as {bad}, {_fresh}");
                return bad;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A name taken in the meantime sends it on to the next; any other failure (a folder
                // that cannot be changed) ends the search.
                failure = e.Message;
                if (e is UnauthorizedAccessException || _files.KindOf(bad) == FileKind.Missing)
                    break;
            }
        }
        LeftAlone = $"{target} could not be kept aside";
        GameLog.Error($"{_label} {Describe(target)} could not be read ({reason}) nor kept aside ({failure ?? "every .bad name is taken"}); "
            + $"it is left as it is, {_fresh}, and {_sessionOnly}");
        return null;
    }

    /// <summary>
    /// Writes the file whole; false when it could not be (the first failure in a row is logged).
    /// What could not be written is kept, and written at <see cref="RetryPendingWrites"/> unless
    /// a later write of this file comes first.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        if (LeftAlone is not null || ReadOnly)
            return false;
        try
        {
            AtomicFile.WriteAllBytes(Path, bytes, _files);
            WriteFailure = null;
            _writeFailureLogged = false;
            _pending = null;
            Pending.Remove(this);
            Supersede();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteFailure = e.Message;
            if (!_writeFailureLogged)
                GameLog.Error($"could not write {_label} {Path} ({e.Message}); {_sessionOnly}");
            _writeFailureLogged = true;
            _pending = bytes.ToArray();
            Supersede();
            var pending = Pending;
            if (!pending.Contains(this))
                pending.Add(this);
            return false;
        }
    }

    // The bytes of the last write, while it failed; and the files of the game session holding
    // such bytes, in the order they first failed.
    private byte[]? _pending;

    private sealed class PendingWrites
    {
        public readonly List<StoredFile> Files = new();
    }

    private static List<StoredFile> Pending => GameSession.Current.Part<PendingWrites>().Files;

    // The bytes another stored file of the session waits to write at this path, if any.
    private static byte[]? WaitingFor(string path, StoredFile except)
    {
        foreach (var file in Pending)
            if (file != except && file._pending is { } bytes && SamePath(file.Path, path))
                return bytes;
        return null;
    }

    // This file's last write is newer than what any other stored file of the session waits to
    // write at the same path: those bytes must never be written over it later.
    private void Supersede()
    {
        var pending = Pending;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var file = pending[i];
            if (file != this && SamePath(file.Path, Path))
            {
                file._pending = null;
                pending.RemoveAt(i);
            }
        }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(System.IO.Path.GetFullPath(a), System.IO.Path.GetFullPath(b), StringComparison.Ordinal);

    /// <summary>Whether any stored file of the game session waits for another try at its last write.</summary>
    public static bool AnyPendingWrites => Pending.Count > 0;

    /// <summary>True while the last write failed and its bytes wait for another try.</summary>
    public bool HasPendingWrite => _pending is not null;

    /// <summary>
    /// Tries again every stored file of the game session whose last write failed (a full disk, a
    /// folder that could not be written), with the bytes that write had: the game calls it after
    /// each save that goes through and as it closes, so a file that changes seldom (the records,
    /// the runs) is not lost for want of a later change. The number of files still not written.
    /// </summary>
    public static int RetryPendingWrites()
    {
        var pending = Pending;
        if (pending.Count == 0)
            return 0;
        foreach (var file in pending.ToArray())
        {
            if (file._pending is { } bytes && file.Write(bytes))
                GameLog.Info($"wrote {file._label} {file.Path}, which an earlier write could not");
            else if (file._pending is null)
                pending.Remove(file);
        }
        return pending.Count;
    }

    /// <summary>Forgets the writes of the game session waiting for another try.</summary>
    public static void ForgetPendingWrites() => GameSession.Current.ResetPart<PendingWrites>();

    /// <summary>
    /// Deletes the temporary files that writes of this file left behind when the game was killed
    /// mid-write; those of a process still running (another copy of the game) are kept.
    /// </summary>
    public void RemoveStaleTemporaries()
    {
        if (ReadOnly)
            return;
        // Beside the target, where writes go; and beside a link itself, where a write that did
        // not follow links would have left them.
        string target = _files.ResolveLinks(Path);
        RemoveStaleTemporaries(target);
        string full = System.IO.Path.GetFullPath(Path);
        if (full != target)
            RemoveStaleTemporaries(full);
    }

    private void RemoveStaleTemporaries(string path)
    {
        string folder = System.IO.Path.GetDirectoryName(path)!;
        string prefix = AtomicFile.TemporaryPrefix(System.IO.Path.GetFileName(path));
        try
        {
            foreach (string file in _files.FilesIn(folder, prefix + "*.tmp"))
            {
                string name = System.IO.Path.GetFileName(file);
                string id = name[prefix.Length..^".tmp".Length];
                if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int process) || IsRunning(process))
                    continue;
                _files.Delete(file);
                GameLog.Info($"removed {file}, left by a write that was interrupted");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning($"could not remove the temporary files of {_label} in {folder} ({e.Message})");
        }
    }

    private static bool IsRunning(int process)
    {
        if (process == Environment.ProcessId)
            return false;
        try
        {
            using var running = Process.GetProcessById(process);
            return !running.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private string Describe(string target) => target == System.IO.Path.GetFullPath(Path) ? Path : $"{Path} (a link to {target})";
}
