namespace Twinreach.Engine.Platform;

/// <summary>
/// The file operations behind every file the game keeps (save, preferences, profile, runs, log).
/// The game uses <see cref="PlatformServices.Files"/>; tests put a file system there that fails
/// the way full disks, read-only folders and odd files do.
/// </summary>
public interface IFileSystem
{
    /// <summary>What <paramref name="path"/> names, following symbolic links.</summary>
    FileKind KindOf(string path);

    /// <summary>The path a chain of symbolic links at <paramref name="path"/> ends on; the full path itself when it is no link.</summary>
    string ResolveLinks(string path);

    /// <summary>The bytes of a regular file, refused with an <see cref="InvalidDataException"/> past <paramref name="limit"/> bytes.</summary>
    byte[] ReadAllBytes(string path, int limit);

    /// <summary>Creates or truncates <paramref name="path"/>, writes the bytes and flushes them to the disk.</summary>
    void WriteAndFlush(string path, ReadOnlySpan<byte> bytes);

    void AppendAllText(string path, string text);

    /// <summary>The size of the file at <paramref name="path"/> in bytes; 0 when there is none.</summary>
    long SizeOf(string path);

    void Move(string from, string destination, bool overwrite);

    void Delete(string path);

    void CreateDirectory(string path);

    /// <summary>The files of <paramref name="folder"/> whose names match <paramref name="pattern"/> (* and ?).</summary>
    IEnumerable<string> FilesIn(string folder, string pattern);
}
