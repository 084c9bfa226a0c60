/*
 * Checks how progress is stored: the exact bytes of the save format, and what loading, saving and
 * clearing do when the file is good, missing, damaged or impossible to write. SaveFileFormat turns
 * a SaveData into bytes and back, while SaveLoadData carries progress between the file and the
 * static state of LevelController. HandMadeSave supplies a reference stream, used to check the
 * writer and as the raw material for the damaged files. Each test has its own temporary folder,
 * and resetting the statics before LoadState stands for a relaunch.
 */
using System.Text;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

public sealed class SaveFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-save-").FullName;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;

    public SaveFileTests()
    {
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        SaveLoadData.DataFolder = _folder;
        PlatformServices.Preferences = new PreferenceStore();
    }

    public void Dispose()
    {
        SaveLoadData.DataFolder = null;
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        PlatformServices.Preferences = _previousPreferences;
        // A read-only file can block the recursive delete on Windows, so the attributes are
        // cleared first.
        foreach (var file in Directory.GetFiles(_folder))
            File.SetAttributes(file, FileAttributes.Normal);
        Directory.Delete(_folder, recursive: true);
    }

    private string SavePath => Path.Combine(_folder, SaveLoadData.FileName);

    [Fact]
    public void The_file_is_one_SaveData_object_in_the_remoting_binary_format_record_by_record()
    {
        var bytes = SaveFileFormat.Write(new SaveData { v = 1, currentLevel = 7, hasCompletedGame = true });
        // BinaryReader fits the format: little-endian integers and strings with a length prefix.
        // Each read moves the position on, so the order of the checks below is the order of the
        // records.
        using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);

        // The header holds its record type, the root object's id 1, the id -1 and version 1.0. The
        // root id has to match the class record's id further down.
        Assert.Equal(0, reader.ReadByte());
        Assert.Equal(1, reader.ReadInt32());
        Assert.Equal(-1, reader.ReadInt32());
        Assert.Equal((1, 0), (reader.ReadInt32(), reader.ReadInt32()));
        Assert.Equal(12, reader.ReadByte());
        // The library's id is free to be any number, so it is kept and compared with the reference
        // after the member types instead of being fixed here.
        int library = reader.ReadInt32();
        Assert.Equal(SaveFileFormat.LibraryName, reader.ReadString());
        Assert.Equal(5, reader.ReadByte());
        Assert.Equal(1, reader.ReadInt32());
        Assert.Equal("SaveData", reader.ReadString());
        Assert.Equal(3, reader.ReadInt32());
        Assert.Equal(new[] { "v", "currentLevel", "hasCompletedGame" }, new[] { reader.ReadString(), reader.ReadString(), reader.ReadString() });
        Assert.Equal(new byte[] { 0, 0, 0, 8, 8, 1 }, reader.ReadBytes(6));
        Assert.Equal(library, reader.ReadInt32());
        Assert.Equal((1, 7, true), (reader.ReadInt32(), reader.ReadInt32(), reader.ReadBoolean()));
        Assert.Equal(11, reader.ReadByte());
        // The end record must be the last byte, with nothing after it.
        Assert.Equal(bytes.Length, reader.BaseStream.Position);

        // Integers take four bytes whatever their value, so int.MaxValue gives a file as long as
        // level 7 does.
        Assert.Equal(bytes.Length, SaveFileFormat.Write(new SaveData { currentLevel = int.MaxValue }).Length);
        var back = SaveFileFormat.Read(bytes);
        Assert.Equal((1, 7, true), (back.v, back.currentLevel, back.hasCompletedGame));
    }

    // A save of level 2, not completed, assembled by hand from the format's records: it does not
    // come from our writer, so a writer that drifts from the format fails here.
    private static byte[] HandMadeSave()
    {
        var bytes = new List<byte>();
        void Int(int value) => bytes.AddRange(BitConverter.GetBytes(value));
        void Text(string value)
        {
            var utf8 = Encoding.UTF8.GetBytes(value);
            // A single length byte is right only below 128 bytes of text, because the format uses
            // the top bit to say that another length byte follows.
            bytes.Add((byte)utf8.Length);
            bytes.AddRange(utf8);
        }
        bytes.Add(0); Int(1); Int(-1); Int(1); Int(0);              // serialization header
        bytes.Add(12); Int(2); Text(SaveFileFormat.LibraryName);    // binary library
        bytes.Add(5); Int(1); Text("SaveData"); Int(3);             // class with members and types
        Text("v"); Text("currentLevel"); Text("hasCompletedGame");
        bytes.AddRange(new byte[] { 0, 0, 0, 8, 8, 1 });            // three primitives: Int32, Int32, Boolean
        Int(2);                                                     // the library's id
        Int(1); Int(2); bytes.Add(0);                               // the values
        bytes.Add(11);                                              // message end
        return bytes.ToArray();
    }

    [Fact]
    public void Our_writer_produces_exactly_the_hand_made_stream_and_reads_it_back()
    {
        Assert.Equal(HandMadeSave(), SaveFileFormat.Write(new SaveData { v = 1, currentLevel = 2, hasCompletedGame = false }));
        var read = SaveFileFormat.Read(HandMadeSave());
        Assert.Equal((1, 2, false), (read.v, read.currentLevel, read.hasCompletedGame));
    }

    /// <summary>
    /// Each case damages a copy of a good save in one way, so a failure points at one check in the
    /// reader. In the truncated cases, 17 bytes is exactly the header (1 + 4 × 4), and the last
    /// length leaves out only the end record.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable()
    {
        var good = HandMadeSave();
        var renamed = (byte[])good.Clone();
        renamed[IndexOf(renamed, "SaveData"u8.ToArray())] = (byte)'X';
        var retyped = (byte[])good.Clone();
        // The search returns the start of the run 8, 8, 1, which is the type byte of the first
        // member.
        retyped[IndexOf(retyped, new byte[] { 8, 8, 1 })] = 18; // currentLevel declared a String
        var huge = (byte[])good.Clone();
        // One step back from the name is its length byte. 0xFF has the top bit set, so the "S"
        // (83) is read as part of the length: 127 + 83 × 128 = 10751 bytes, far more than the file
        // has.
        int nameAt = IndexOf(huge, "SaveData"u8.ToArray()) - 1;
        huge[nameAt] = 0xFF;                                    // a length prefix running far past the end
        // The extra-record case is a complete save followed by a second one whose first byte is
        // changed from 0 to 12, so data goes on after the end record.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text", "level=3"u8.ToArray() },
            { "another class", renamed },
            { "wrong member type", retyped },
            { "huge length", huge },
            { "extra record after the end", good.Append((byte)12).Concat(good[1..]).ToArray() },
        };
        // Cut at every record boundary and inside each record.
        foreach (int length in new[] { 1, 17, 20, 30, good.Length - 12, good.Length - 1 })
            data.Add($"truncated to {length} bytes", good[..length]);
        return data;
    }

    /// <summary>
    /// Gives the first match, or -1. A pattern that is missing makes the callers fail on a negative
    /// index instead of quietly passing on an undamaged copy.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
                return i;
        return -1;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_kept_as_bad_and_play_goes_on_from_new_progress(string what, byte[] content)
    {
        File.WriteAllBytes(SavePath, content);
        using var log = new LogCapture();
        SaveLoadData.LoadState();

        Assert.Equal((0, false), (LevelController.currentLevel, LevelController.hasCompletedGame));
        Assert.NotNull(SaveLoadData.saveData);
        // The file is set aside byte for byte, so a damaged save is not lost when play goes on
        // from level 0 and writes a new one.
        Assert.Equal(content, File.ReadAllBytes(SavePath + ".bad"));
        Assert.False(File.Exists(SavePath), what);
        Assert.Single(log.Lines, l => l.StartsWith("error: the save file", StringComparison.Ordinal));
    }

    [Fact]
    public void Progress_survives_a_relaunch_and_a_missing_file_is_a_new_record_written_nowhere()
    {
        SaveLoadData.LoadState();
        Assert.False(File.Exists(SavePath));
        LevelController.currentLevel = 4;
        // The marker makes SaveState take the number from LevelController.currentLevel, set to 4
        // just above.
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
        SaveLoadData.CompletedGame();

        // With both classes reset, the 4 and the flag can come only from the file. The folder must
        // hold that one file and no leftovers beside it.
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        SaveLoadData.LoadState();
        Assert.Equal((4, true), (LevelController.currentLevel, LevelController.hasCompletedGame));
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void Speedrun_mode_saves_level_zero_and_clearing_keeps_the_completed_flag_of_a_held_record()
    {
        SaveLoadData.SaveState(5);
        Assert.Equal(5, SaveLoadData.Load().currentLevel);
        // With this key set, the level passed to SaveState is replaced: 6 is saved as 0.
        PlatformServices.Preferences.SetString(SaveLoadData.SpeedrunKey, "_");
        SaveLoadData.SaveState(6);
        Assert.Equal(0, SaveLoadData.Load().currentLevel);

        SaveLoadData.CompletedGame();
        SaveLoadData.SaveState(9);
        // A record with the completed flag is held in memory here, so clearing resets the level
        // and keeps the flag.
        SaveLoadData.ClearSave();
        var held = SaveLoadData.Load();
        Assert.Equal((0, true), (held.currentLevel, held.hasCompletedGame));

        // Now no record is held. ClearSave then starts from a new one, and the flag that was in
        // the file is gone.
        SaveLoadData.ResetStatics();
        SaveLoadData.ClearSave();
        Assert.False(SaveLoadData.Load().hasCompletedGame);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_progress_in_memory_and_says_so_once()
    {
        if (Environment.UserName == "root")
        {
            // Root writes through permissions; a file standing where the folder should be fails for anyone.
            SaveLoadData.DataFolder = Path.Combine(_folder, "blocked");
            File.WriteAllText(SaveLoadData.DataFolder, "not a folder");
        }
        else
        {
            File.SetAttributes(_folder, FileAttributes.ReadOnly);
        }
        using var log = new LogCapture();
        // Both saves fail on disk. The second must still update the record in memory to 4, but
        // must not log the error again.
        SaveLoadData.SaveState(3);
        SaveLoadData.SaveState(4);

        Assert.Equal(4, SaveLoadData.saveData!.currentLevel);
        Assert.NotNull(SaveLoadData.WriteFailure);
        Assert.Single(log.Lines, l => l.StartsWith("error: could not write the save file", StringComparison.Ordinal));
    }
}
