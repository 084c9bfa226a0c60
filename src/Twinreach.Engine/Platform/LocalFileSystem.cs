using System.Runtime.InteropServices;

namespace Twinreach.Engine.Platform;

/// <summary>The machine's own file system.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    public FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        return UnixFileType.Of(path);
    }

    public string ResolveLinks(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links, or a folder on the way that cannot be searched: the path as it is;
            // reading it then fails like any unreadable file.
            return full;
        }
    }

    public byte[] ReadAllBytes(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > limit)
            throw new InvalidDataException($"the file holds {stream.Length} bytes, more than the {limit} it may");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void AppendAllText(string path, string text) => File.AppendAllText(path, text);

    public long SizeOf(string path) => new FileInfo(path) is { Exists: true } file ? file.Length : 0;

    public void Move(string from, string destination, bool overwrite) => File.Move(from, destination, overwrite);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IEnumerable<string> FilesIn(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : Array.Empty<string>();

    /// <summary>
    /// The type bits of stat(2), through the runtime's own native shim, whose result has the same
    /// layout on every Unix the runtime supports (the libc struct does not). The base library
    /// tells a directory from a file but not a FIFO or a device from a regular file, and opening
    /// a FIFO to find out blocks until something writes to it.
    /// </summary>
    private static class UnixFileType
    {
        private const int TypeMask = 0xF000, DirectoryBits = 0x4000, RegularBits = 0x8000;

        // The shim's FileStatus starts with two 32-bit fields, flags then mode; the rest of the
        // buffer is room for the fields after them.
        private const int StatusBytes = 256, ModeOffset = 4;

        private static bool s_unavailable;

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        private static extern int Stat(byte[] path, [Out] byte[] status);

        public static FileKind Of(string path)
        {
            if (!s_unavailable)
            {
                try
                {
                    var name = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
                    System.Text.Encoding.UTF8.GetBytes(path, name);
                    var status = new byte[StatusBytes];
                    if (Stat(name, status) != 0)
                        return FileKind.Missing;
                    return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
                    {
                        RegularBits => FileKind.Regular,
                        DirectoryBits => FileKind.Directory,
                        _ => FileKind.Other, // a FIFO, a character or block device, a socket
                    };
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    s_unavailable = true;
                }
            }
            // Without the shim (a trimmed or unusual build), the base library's view: everything
            // that is not a directory is taken for a file.
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
    }
}
