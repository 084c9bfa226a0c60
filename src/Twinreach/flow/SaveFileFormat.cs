using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Twinreach.Flow;

/// <summary>
/// The save file's bytes: one <see cref="SaveData"/> object as a .NET Remoting Binary Format
/// stream, written record by record here and read back with the safe NRBF decoder, which never
/// creates objects of the types a payload names. Only that one class shape is accepted.
/// </summary>
public static class SaveFileFormat
{
    /// <summary>The code library named in the file's library record.</summary>
    public const string LibraryName = "Twinreach, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The one format version this game writes and reads.</summary>
    public const int Version = 1;

    private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryLibrary = 12, MessageEnd = 11;
    private const byte BinaryTypePrimitive = 0, PrimitiveBoolean = 1, PrimitiveInt32 = 8;
    private const int RootObjectId = 1, LibraryId = 2;

    public static byte[] Write(SaveData data)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(SerializedStreamHeader);
            writer.Write(RootObjectId);
            writer.Write(-1); // header id
            writer.Write(1); // major version
            writer.Write(0); // minor version

            writer.Write(BinaryLibrary);
            writer.Write(LibraryId);
            writer.Write(LibraryName); // length-prefixed (7-bit encoded) UTF-8, as the format has it

            writer.Write(ClassWithMembersAndTypes);
            writer.Write(RootObjectId);
            writer.Write(nameof(SaveData));
            writer.Write(3);
            writer.Write(nameof(SaveData.v));
            writer.Write(nameof(SaveData.currentLevel));
            writer.Write(nameof(SaveData.hasCompletedGame));
            writer.Write(BinaryTypePrimitive);
            writer.Write(BinaryTypePrimitive);
            writer.Write(BinaryTypePrimitive);
            writer.Write(PrimitiveInt32);
            writer.Write(PrimitiveInt32);
            writer.Write(PrimitiveBoolean);
            writer.Write(LibraryId);
            writer.Write(data.v);
            writer.Write(data.currentLevel);
            writer.Write(data.hasCompletedGame);

            writer.Write(MessageEnd);
        }
        return stream.ToArray();
    }

    /// <summary>Reads a save file's bytes; anything but one SaveData record of the known shape is refused with an <see cref="InvalidDataException"/>.</summary>
    public static SaveData Read(byte[] bytes)
    {
        ClassRecord record;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            record = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions(), leaveOpen: true);
            // The file is one record and nothing else: anything after the message end is not ours.
            if (stream.Position != stream.Length)
                throw new InvalidDataException($"{stream.Length - stream.Position} bytes follow the end of the save record");
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException or ArgumentException or InvalidCastException or FormatException)
        {
            throw new InvalidDataException($"not a save file ({e.Message})", e);
        }
        var members = record.MemberNames.ToArray();
        if (record.TypeName.FullName != nameof(SaveData)
            || !members.SequenceEqual(new[] { nameof(SaveData.v), nameof(SaveData.currentLevel), nameof(SaveData.hasCompletedGame) }))
            throw new InvalidDataException($"the file holds a '{record.TypeName.FullName}' with members {string.Join(", ", members)}, not a SaveData");
        try
        {
            return new SaveData
            {
                v = record.GetInt32(nameof(SaveData.v)),
                currentLevel = record.GetInt32(nameof(SaveData.currentLevel)),
                hasCompletedGame = record.GetBoolean(nameof(SaveData.hasCompletedGame)),
            };
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"a SaveData member has the wrong type ({e.Message})", e);
        }
    }
}
