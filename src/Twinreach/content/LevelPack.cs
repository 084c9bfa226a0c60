using System.IO.Compression;
using System.Text;
using Twinreach.Engine.Platform;

namespace Twinreach.Content;

/// <summary>
/// A set of levels passed around whole: a <c>.zip</c> of <c>.level</c> files, played in the order
/// of their names. The archive is read in memory and nothing in it reaches the disk; an entry's
/// name is only a label (in errors and on screen), never a path that is opened. Caps bound what a
/// pack can cost: its own size, its number of entries, each level's size (counted while it is
/// unpacked, not taken from the archive's word) and all of them together.
/// </summary>
public static class LevelPack
{
    /// <summary>The largest pack file read.</summary>
    public const int MaxPackBytes = 32 << 20;

    /// <summary>The most entries (of any kind) a pack may list.</summary>
    public const int MaxEntries = 1000;

    /// <summary>The most bytes all a pack's levels may unpack to together.</summary>
    public const long MaxTotalBytes = 64L << 20;

    /// <summary>True for a path that names a pack rather than a level file or folder.</summary>
    public static bool IsPack(string path) => path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The levels of the pack at <paramref name="path"/> in entry-name order, with the error of each
    /// entry that does not load; a pack that cannot be read at all is one error.
    /// </summary>
    public static (List<LevelData> Levels, List<LevelFormatException> Errors) Read(string path, IFileSystem? files = null)
    {
        files ??= PlatformServices.Files;
        var levels = new List<LevelData>();
        var errors = new List<LevelFormatException>();
        byte[] bytes;
        try
        {
            if (files.KindOf(path) is not FileKind.Regular and var kind)
                throw new IOException(kind == FileKind.Missing ? "it does not exist" : "it is not a regular file");
            bytes = files.ReadAllBytes(path, MaxPackBytes);
        }
        catch (InvalidDataException)
        {
            errors.Add(TooLarge(path));
            return (levels, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(Unreadable(path, e));
            return (levels, errors);
        }
        return Read(bytes, path);
    }

    /// <summary>The error of a pack file past <see cref="MaxPackBytes"/>.</summary>
    public static LevelFormatException TooLarge(string path) => new(path, 1, 1, $"the pack is larger than {MaxPackBytes} bytes");

    /// <summary>The error of a pack file that cannot be read.</summary>
    public static LevelFormatException Unreadable(string path, Exception e) => new(path, 1, 1, $"cannot read the pack ({e.Message})");

    /// <summary>
    /// The levels of a pack already read into <paramref name="bytes"/> (at most
    /// <see cref="MaxPackBytes"/>), labelled as entries of <paramref name="path"/>.
    /// </summary>
    public static (List<LevelData> Levels, List<LevelFormatException> Errors) Read(byte[] bytes, string path)
    {
        var levels = new List<LevelData>();
        var errors = new List<LevelFormatException>();
        try
        {
            using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (archive.Entries.Count > MaxEntries)
            {
                errors.Add(new LevelFormatException(path, 1, 1, $"the pack lists {archive.Entries.Count} entries, more than the {MaxEntries} a pack may hold"));
                return (levels, errors);
            }
            var entries = archive.Entries.Where(e => e.FullName.EndsWith(".level", StringComparison.Ordinal) && !e.FullName.EndsWith('/'))
                .OrderBy(e => e.FullName, StringComparer.Ordinal).ToList();
            long total = 0;
            foreach (var entry in entries)
            {
                // The label the level goes by: the pack and the entry's name, never opened.
                string label = $"{path}/{entry.FullName}";
                try
                {
                    string text = ReadEntry(entry, label, ref total);
                    levels.Add(LevelLoader.Parse(text, label));
                }
                catch (LevelFormatException e)
                {
                    errors.Add(e);
                }
                catch (PackTooLargeException)
                {
                    errors.Add(new LevelFormatException(path, 1, 1, $"the pack's levels unpack to more than {MaxTotalBytes} bytes together"));
                    return (levels, errors);
                }
                catch (InvalidDataException e)
                {
                    errors.Add(new LevelFormatException(label, 1, 1, $"the entry does not unpack ({e.Message})"));
                }
                catch (DecoderFallbackException)
                {
                    errors.Add(new LevelFormatException(label, 1, 1, "the entry is not UTF-8 text"));
                }
            }
            if (entries.Count == 0)
                errors.Add(new LevelFormatException(path, 1, 1, "the pack holds no .level file"));
        }
        catch (InvalidDataException e)
        {
            errors.Add(new LevelFormatException(path, 1, 1, $"this is not a zip pack ({e.Message})"));
        }
        return (levels, errors);
    }

    private sealed class PackTooLargeException : Exception;

    // Unpacks one entry a chunk at a time, stopping as soon as it passes a level file's cap or the
    // pack's total: the sizes the archive claims are not trusted.
    private static string ReadEntry(ZipArchiveEntry entry, string label, ref long total)
    {
        using var stream = entry.Open();
        var text = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            text.Write(chunk, 0, read);
            total += read;
            if (text.Length > LevelLoader.MaxFileBytes)
                throw new LevelFormatException(label, 1, 1, $"the entry unpacks to more than {LevelLoader.MaxFileBytes} bytes; a level's map is at most {LevelLoader.MaxMapSize} x {LevelLoader.MaxMapSize} cells");
            if (total > MaxTotalBytes)
                throw new PackTooLargeException();
        }
        using var reader = new StreamReader(new MemoryStream(text.GetBuffer(), 0, (int)text.Length), new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
