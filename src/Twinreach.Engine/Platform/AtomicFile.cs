namespace Twinreach.Engine.Platform;

/// <summary>
/// Writes a file so that a crash or a full disk never leaves it half-written: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and the temporary file is then
/// renamed over the old one in one step. A path that is a symbolic link is written through to
/// the file it points at, beside that file, so the link stays a link.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file's name starts so, then the writer's process id and ".tmp".</summary>
    public static string TemporaryPrefix(string fileName) => $".{fileName}.";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, IFileSystem? files = null)
    {
        files ??= PlatformServices.Files;
        string target = files.ResolveLinks(path);
        string folder = Path.GetDirectoryName(target)!;
        files.CreateDirectory(folder);
        if (files.KindOf(target) is FileKind.Directory or FileKind.Other)
            throw new IOException($"{target} is not a regular file");
        string temporary = Path.Combine(folder, $"{TemporaryPrefix(Path.GetFileName(target))}{Environment.ProcessId}.tmp");
        try
        {
            files.WriteAndFlush(temporary, bytes);
            files.Move(temporary, target, overwrite: true);
        }
        catch
        {
            try { files.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text, IFileSystem? files = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), files);
}
