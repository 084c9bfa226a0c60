/*
 * Exercises saving and loading of progress when the file system misbehaves, checking the bytes
 * left on disk, the state held in memory and the logged errors. Each test works in its own
 * temporary folder. The game code is static and reaches files through PlatformServices, so the
 * constructor swaps in a fault-injecting file system and Dispose puts the previous services back.
 * Tests prepare and inspect files with System.IO directly, bypassing the injected faults, while
 * the game code sees them. The usual path is to lay down a save, call LoadState, switch a fault on
 * or off, call SaveState, then compare exact bytes.
 */
using System.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

/// <summary>The save file against full disks, read-only folders, FIFOs, links and taken ".bad" names.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-faults-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the next field capture the
    /// services before they are replaced.
    /// </summary>
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private readonly IFileSystem _previousFiles = PlatformServices.Files;
    private readonly FaultyFileSystem _files = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Statics are cleared first so that progress from an earlier test can't leak in, and the
    /// folder is set before any test body calls LoadState.
    /// </summary>
    public SaveFaultTests()
    {
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        PlatformServices.Files = _files;
        PlatformServices.Preferences = new PreferenceStore();
        SaveLoadData.DataFolder = _folder;
    }

    public void Dispose()
    {
        _log.Dispose();
        // ResetStatics leaves DataFolder alone: the linked-save test resets and then loads from
        // the same folder. It therefore has to be cleared separately, before the folder is
        // deleted.
        SaveLoadData.DataFolder = null;
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        PlatformServices.Files = _previousFiles;
        PlatformServices.Preferences = _previousPreferences;
        Directory.Delete(_folder, recursive: true);
    }

    private string SavePath => Path.Combine(_folder, SaveLoadData.FileName);

    /// <summary>
    /// Builds the exact bytes expected on disk for a level. Version 1 is the one the game loads;
    /// other versions serve as unknown ones.
    /// </summary>
    private static byte[] Save(int level, int version = 1) => SaveFileFormat.Write(new SaveData { v = version, currentLevel = level });

    private static readonly byte[] Broken = "not a save"u8.ToArray();

    private string[] Errors => _log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Names of files and folders directly inside the test folder, in ordinal order, so expected
    /// arrays must be listed in that order too.
    /// </summary>
    private string[] FilesLeft => Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_full_disk_keeps_the_old_save_and_the_new_progress_which_is_written_once_there_is_room()
    {
        File.WriteAllBytes(SavePath, Save(2));
        SaveLoadData.LoadState();
        _files.FullDisk = true;
        LevelController.currentLevel = 3;
        // With the marker, the level saved comes from LevelController.currentLevel, here 3. The
        // second call fails the same way, which lets the check below prove that a repeated failure
        // is logged once.
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);

        Assert.Equal(3, SaveLoadData.saveData!.currentLevel);
        Assert.NotNull(SaveLoadData.WriteFailure);
        Assert.Equal(Save(2), File.ReadAllBytes(SavePath));
        // No temporary file may remain after the failed write.
        Assert.Equal(new[] { SaveLoadData.FileName }, FilesLeft);
        Assert.Single(Errors, l => l.StartsWith("error: could not write the save file", StringComparison.Ordinal) && l.Contains("No space left"));

        _files.FullDisk = false;
        SaveLoadData.RetryFailedSave();
        Assert.Null(SaveLoadData.WriteFailure);
        Assert.Equal(Save(3), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Progress_waiting_for_room_is_read_back_after_a_switch_of_save_folder_and_never_written_over_a_newer_save()
    {
        File.WriteAllBytes(SavePath, Save(2));
        SaveLoadData.LoadState();
        _files.FullDisk = true;
        LevelController.currentLevel = 3;
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);

        // Another set's save folder and back, as level select's pages switch them.
        string other = Path.Combine(_folder, "other");
        Directory.CreateDirectory(other);
        SaveLoadData.DataFolder = other;
        // Clearing the held save together with the folder change makes LoadState take its data
        // from the new folder.
        SaveLoadData.saveData = null;
        SaveLoadData.LoadState();
        SaveLoadData.DataFolder = _folder;
        SaveLoadData.saveData = null;
        SaveLoadData.LoadState();
        // The disk still holds level 2, so 3 can only come from the write that is waiting for
        // room.
        Assert.Equal(3, SaveLoadData.saveData!.currentLevel);

        _files.FullDisk = false;
        LevelController.currentLevel = 4;
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
        Assert.Equal(Save(4), File.ReadAllBytes(SavePath));
        // Saving level 4 must also drop the waiting level 3. Were it still queued, this retry
        // would put the older progress back over the newer.
        Assert.Equal(0, StoredFile.RetryPendingWrites());
        Assert.Equal(Save(4), File.ReadAllBytes(SavePath));
    }

    /// <summary>
    /// Each fault with a save file standing at the path: what the game plays from, what the log
    /// says, and that a later save never destroys what could not be read.
    /// </summary>
    public static TheoryData<string> Faults() => new() { "read-only folder", "FIFO", "device behind a link", ".bad is a folder", ".bad taken twice" };

    /// <summary>
    /// Runs once per fault and ends in one of two ways: with keptAs set, the broken save is moved
    /// aside and saving works again; with it null, the file stays put and saving is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_save_that_cannot_be_used_or_kept_aside_is_left_as_it_is_and_play_goes_on_in_memory(string fault)
    {
        File.WriteAllBytes(SavePath, Broken);
        string? keptAs = null;
        switch (fault)
        {
            case "read-only folder":
                _files.ReadOnly = true;
                break;
            case "FIFO":
                // The file on disk stays an ordinary one; only the kind reported to the game
                // changes.
                _files.Kinds[SavePath] = FileKind.Other;
                break;
            case "device behind a link":
                _files.Links[SavePath] = "/dev/zero";
                _files.Kinds["/dev/zero"] = FileKind.Other;
                break;
            case ".bad is a folder":
                Directory.CreateDirectory(SavePath + ".bad");
                keptAs = SavePath + ".bad.1";
                break;
            case ".bad taken twice":
                File.WriteAllBytes(SavePath + ".bad", Save(7));
                File.WriteAllBytes(SavePath + ".bad.1", Save(8));
                keptAs = SavePath + ".bad.2";
                break;
        }

        SaveLoadData.LoadState();
        Assert.Equal(0, LevelController.currentLevel);
        // Opening a FIFO can block and /dev/zero never ends, so the kind has to be checked before
        // opening.
        Assert.Empty(_files.OpenedOddFiles);
        var error = Assert.Single(Errors);
        if (keptAs is not null)
        {
            // Set aside under the first free name; the ones before it keep their bytes.
            Assert.EndsWith($"kept it as {keptAs}, starting new progress", error);
            Assert.Equal(Broken, File.ReadAllBytes(keptAs));
            if (fault == ".bad taken twice")
            {
                Assert.Equal(Save(7), File.ReadAllBytes(SavePath + ".bad"));
                Assert.Equal(Save(8), File.ReadAllBytes(SavePath + ".bad.1"));
            }
            SaveLoadData.SaveState(4);
            Assert.Equal(Save(4), File.ReadAllBytes(SavePath));
            Assert.Null(SaveLoadData.WriteFailure);
            return;
        }

        // Nothing could be set aside: the log says so and claims no ".bad".
        Assert.DoesNotContain(".bad", error.Replace("nor kept aside", ""));
        Assert.Contains(fault == "read-only folder" ? "nor kept aside" : "is not a regular file", error);
        Assert.Equal(new[] { SaveLoadData.FileName }, FilesLeft);

        // The folder is writable again, so the refusal below comes from the unread save still
        // standing there, not from the fault. Zero writes shows that none was even attempted.
        _files.ReadOnly = false;
        LevelController.currentLevel = 5;
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
        Assert.Equal(5, SaveLoadData.saveData!.currentLevel);
        Assert.NotNull(SaveLoadData.WriteFailure);
        Assert.Equal(0, _files.Writes);
        Assert.Equal(Broken, File.ReadAllBytes(SavePath));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_save_of_an_unknown_version_is_kept_aside_not_played_from(int version)
    {
        // The save is well formed and holds level 6, so ending at level 0 shows that the version
        // alone rejects it.
        File.WriteAllBytes(SavePath, Save(6, version));
        SaveLoadData.LoadState();

        Assert.Equal(0, LevelController.currentLevel);
        Assert.Equal(Save(6, version), File.ReadAllBytes(SavePath + ".bad"));
        Assert.Contains($"version {version}", Assert.Single(Errors));
    }

    [Fact]
    public void A_linked_save_is_read_and_written_through_its_link_with_bad_and_temporary_files_beside_the_target()
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        string target = Path.Combine(elsewhere, "real.reach");
        // The link exists only in the fake file system. A real file appearing at SavePath would
        // mean the game wrote over the link instead of following it.
        _files.Links[SavePath] = target;
        File.WriteAllBytes(target, Save(5));

        SaveLoadData.LoadState();
        Assert.Equal(5, LevelController.currentLevel);
        SaveLoadData.SaveState(6);
        Assert.Equal(Save(6), File.ReadAllBytes(target));
        Assert.False(File.Exists(SavePath));

        File.WriteAllBytes(target, Broken);
        SaveLoadData.ResetStatics();
        SaveLoadData.LoadState();
        Assert.Equal(Broken, File.ReadAllBytes(target + ".bad"));
        Assert.Contains($"{SavePath} (a link to {target}) could not be read", Assert.Single(Errors));
    }

    [Fact]
    public void Temporary_files_of_interrupted_saves_are_removed_at_start_but_not_those_of_a_running_game()
    {
        string Temporary(int process) => Path.Combine(_folder, $".{SaveLoadData.FileName}.{process}.tmp");
        using var running = Process.GetCurrentProcess();
        // Beyond any process id Linux hands out: the game that wrote it is gone.
        File.WriteAllBytes(Temporary(99_999_999), Save(1)[..10]);
        // Process 1 always runs on Linux, so its temporary file counts as belonging to a live
        // game.
        File.WriteAllBytes(Temporary(1), Save(1));
        // The process id is gone here too, but the name belongs to a different file, so cleanup
        // must leave it.
        File.WriteAllBytes(Path.Combine(_folder, ".other.99999999.tmp"), Broken);

        SaveLoadData.LoadState();
        Assert.Equal(new[] { ".other.99999999.tmp", $".{SaveLoadData.FileName}.1.tmp" }, FilesLeft);
    }
}
