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

    /// <summary>
    /// The one way the game reads a file by its path. Only a regular file is read: it is opened
    /// without blocking (a FIFO opened the ordinary way waits for a writer for ever), what was
    /// opened is checked to be a regular file (the path may have changed since anyone looked),
    /// and it is read up to <paramref name="limit"/> bytes and no further whatever size it claims
    /// (a device or a file in /proc says 0 and never ends).
    /// </summary>
    /// <exception cref="IOException">The path names no regular file, or it cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file holds more than <paramref name="limit"/> bytes.</exception>
    public byte[] ReadAllBytes(string path, int limit)
    {
        using var stream = OpenRegular(path);
        long claimed = stream.Length;
        if (claimed > limit)
            throw new InvalidDataException($"the file holds {claimed} bytes, more than the {limit} it may");
        var bytes = new MemoryStream((int)Math.Min(claimed, limit) + 1);
        var chunk = new byte[Math.Min(limit + 1L, 1 << 16)];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1L - bytes.Length))) > 0)
        {
            bytes.Write(chunk, 0, read);
            if (bytes.Length > limit)
                throw new InvalidDataException($"the file holds more than the {limit} bytes it may");
        }
        return bytes.ToArray();
    }

    private static FileStream OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // No FIFO to wait on here; a device that never ends is stopped by the cap.
            if (Directory.Exists(path))
                throw new IOException("it is not a regular file");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        return UnixFileType.OpenRegular(path);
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

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
        private static extern int FStat(SafeHandle file, [Out] byte[] status);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int file);

        // open(2)'s flags differ between the kernels: read only, do not wait, close on exec.
        private static int OpenFlags => OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()
            ? 0x0004 | 0x0100_0000
            : 0x0800 | 0x0008_0000;

        private const int NoSuchFile = 2, NotAllowed = 13;

        public static FileStream OpenRegular(string path)
        {
            int handle;
            try
            {
                handle = Open(NullTerminated(path), OpenFlags);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No libc to call: look first, then open the ordinary way.
                if (Of(path) != FileKind.Regular)
                    throw new IOException("it is not a regular file");
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            }
            if (handle < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                string message = Marshal.GetPInvokeErrorMessage(error);
                throw error switch
                {
                    NoSuchFile => new FileNotFoundException(message, path),
                    NotAllowed => new UnauthorizedAccessException(message),
                    _ => new IOException(message),
                };
            }
            var safe = new Microsoft.Win32.SafeHandles.SafeFileHandle(handle, ownsHandle: true);
            try
            {
                var status = new byte[StatusBytes];
                if (FStat(safe, status) != 0 || (BitConverter.ToInt32(status, ModeOffset) & TypeMask) != RegularBits)
                    throw new IOException("it is not a regular file");
                return new FileStream(safe, FileAccess.Read, bufferSize: 0);
            }
            catch
            {
                safe.Dispose();
                throw;
            }
        }

        private static byte[] NullTerminated(string path)
        {
            var name = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
            System.Text.Encoding.UTF8.GetBytes(path, name);
            return name;
        }

        public static FileKind Of(string path)
        {
            if (!s_unavailable)
            {
                try
                {
                    var status = new byte[StatusBytes];
                    if (Stat(NullTerminated(path), status) != 0)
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
