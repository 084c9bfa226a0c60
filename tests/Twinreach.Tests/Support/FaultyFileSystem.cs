using Twinreach.Engine.Platform;

namespace Twinreach.Tests.Support;

/// <summary>
/// The machine's file system with faults switched on at will: a full disk, a read-only folder,
/// paths that stand for a FIFO or a device, and symbolic links, all without mounting anything.
/// A path marked <see cref="FileKind.Other"/> must never be opened: doing so fails the test.
/// </summary>
internal sealed class FaultyFileSystem : IFileSystem
{
    private readonly LocalFileSystem _real = new();

    /// <summary>Every write (whole files and log lines) fails as on a full filesystem.</summary>
    public bool FullDisk { get; set; }

    /// <summary>Nothing can be created, renamed or deleted, as in a folder without write permission.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Paths that stand for something else than what is on the disk (a FIFO: <see cref="FileKind.Other"/>).</summary>
    public Dictionary<string, FileKind> Kinds { get; } = new();

    /// <summary>Symbolic links: link path to the path it points at.</summary>
    public Dictionary<string, string> Links { get; } = new();

    /// <summary>Paths that were opened although they are no regular file.</summary>
    public List<string> OpenedOddFiles { get; } = new();

    public int Writes { get; private set; }

    public FileKind KindOf(string path) => Kinds.TryGetValue(Path.GetFullPath(path), out var kind) ? kind : _real.KindOf(path);

    public string ResolveLinks(string path)
    {
        string full = Path.GetFullPath(path);
        return Links.TryGetValue(full, out var target) ? Path.GetFullPath(target) : full;
    }

    public byte[] ReadAllBytes(string path, int limit)
    {
        if (Kinds.GetValueOrDefault(Path.GetFullPath(path)) == FileKind.Other)
        {
            OpenedOddFiles.Add(path);
            throw new IOException("a FIFO was opened: this would have blocked");
        }
        return _real.ReadAllBytes(path, limit);
    }

    public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        Deny();
        if (FullDisk)
        {
            // A full disk lets the file be created, then refuses its bytes.
            _real.WriteAndFlush(path, ReadOnlySpan<byte>.Empty);
            throw new IOException("No space left on device");
        }
        Writes++;
        _real.WriteAndFlush(path, bytes);
    }

    public void AppendAllText(string path, string text)
    {
        Deny();
        if (FullDisk)
            throw new IOException("No space left on device");
        _real.AppendAllText(path, text);
    }

    public long SizeOf(string path) => _real.SizeOf(path);

    public void Move(string from, string destination, bool overwrite)
    {
        Deny();
        _real.Move(from, destination, overwrite);
    }

    public void Delete(string path)
    {
        Deny();
        _real.Delete(path);
    }

    public void CreateDirectory(string path)
    {
        if (!Directory.Exists(path))
            Deny();
        _real.CreateDirectory(path);
    }

    public IEnumerable<string> FilesIn(string folder, string pattern) => _real.FilesIn(folder, pattern);

    private void Deny()
    {
        if (ReadOnly)
            throw new UnauthorizedAccessException("Access to the path is denied.");
    }
}
