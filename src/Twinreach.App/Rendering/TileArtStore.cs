using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Twinreach.Engine.Platform;

namespace Twinreach.App.Rendering;

/// <summary>
/// The tiles' pixels as a start of this very build drew them, kept in a file beside the log: a
/// later start reads them (under a megabyte) instead of drawing them again, about a tenth of a
/// second of a core's work that would otherwise compete with the window opening. The file names
/// the build it comes from by the version ids of the assemblies that draw the art, and carries a
/// checksum; a file from another build, cut short or changed is not used, and the tiles are
/// drawn as if there were none.
/// </summary>
internal static class TileArtStore
{
    public const string FileName = "tile-art.cache";
    private static readonly byte[] Magic = "TRTA"u8.ToArray();
    private const int Version = 1;

    /// <summary>The build the drawings belong to: the assemblies of the art, the palette and the engine's colours.</summary>
    public static Guid Build { get; } = Combine(
        typeof(TileArt).Module.ModuleVersionId,
        typeof(Presentation.BoardPalette).Module.ModuleVersionId,
        typeof(Engine.Maths.Rgba).Module.ModuleVersionId);

    private static Guid Combine(params Guid[] ids)
    {
        var bytes = ids.SelectMany(id => id.ToByteArray()).ToArray();
        return new Guid(XxHash128.Hash(bytes));
    }

    /// <summary>A file larger than this is not read: the drawings take under a megabyte.</summary>
    private const int MaxBytes = 4 << 20;

    /// <summary>The stored pixels of each kind, or null when the file is missing, unreadable or not this build's.</summary>
    public static Dictionary<string, byte[]>? Read(string path, Guid build, IFileSystem files)
    {
        byte[] bytes;
        try
        {
            // A regular file only: something else in its place (a FIFO, a device) is never opened.
            if (files.KindOf(path) != FileKind.Regular)
                return null;
            bytes = files.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
        return Parse(bytes, build);
    }

    private static Dictionary<string, byte[]>? Parse(ReadOnlySpan<byte> bytes, Guid build)
    {
        const int headerBytes = 4 + 4 + 16 + 4;
        if (bytes.Length < headerBytes + 4 || !bytes[..4].SequenceEqual(Magic))
            return null;
        var body = bytes[..^4];
        if (Crc32.HashToUInt32(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
            return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(body[4..]) != Version || new Guid(body.Slice(8, 16)) != build)
            return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(body[24..]);
        var kinds = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        int at = headerBytes;
        for (int i = 0; i < count; i++)
        {
            if (at + 8 > body.Length)
                return null;
            int nameLength = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
            int pixelLength = BinaryPrimitives.ReadInt32LittleEndian(body[(at + 4)..]);
            at += 8;
            if (nameLength < 0 || pixelLength < 0 || nameLength > body.Length - at || pixelLength > body.Length - at - nameLength)
                return null;
            kinds[Encoding.UTF8.GetString(body.Slice(at, nameLength))] = body.Slice(at + nameLength, pixelLength).ToArray();
            at += nameLength + pixelLength;
        }
        return at == body.Length ? kinds : null;
    }

    /// <summary>The file's bytes for <paramref name="kinds"/>.</summary>
    public static byte[] Format(IReadOnlyDictionary<string, byte[]> kinds, Guid build)
    {
        using var stream = new MemoryStream();
        var number = new byte[4];
        void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, value);
            stream.Write(number);
        }
        stream.Write(Magic);
        Int(Version);
        stream.Write(build.ToByteArray());
        Int(kinds.Count);
        foreach (var (kind, pixels) in kinds.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            byte[] name = Encoding.UTF8.GetBytes(kind);
            Int(name.Length);
            Int(pixels.Length);
            stream.Write(name);
            stream.Write(pixels);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(number, Crc32.HashToUInt32(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
        stream.Write(number);
        return stream.ToArray();
    }

    /// <summary>
    /// Keeps <paramref name="kinds"/> in the file, in a folder that exists (this never makes one);
    /// a folder that cannot be written keeps nothing, and the game goes on.
    /// </summary>
    public static void Write(string path, IReadOnlyDictionary<string, byte[]> kinds, Guid build, IFileSystem files)
    {
        try
        {
            if (files.KindOf(Path.GetDirectoryName(path)!) == FileKind.Directory)
                AtomicFile.WriteAllBytes(path, Format(kinds, build), files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The next start draws the tiles again.
        }
    }
}
