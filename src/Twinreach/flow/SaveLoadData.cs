using Twinreach.Core;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;

namespace Twinreach.Flow;

/// <summary>
/// Reads and writes the save file "twin.reach" in the data folder, through <see cref="StoredFile"/>.
/// Every write replaces the file whole and atomically (through a symbolic link, beside its
/// target). A file that cannot be read, or holds a version this game does not know, is kept
/// aside as "twin.reach.bad" (then ".bad.1", …) and play goes on from a new record; a folder that
/// cannot be written, or a path held by something that is not a file, keeps the progress in
/// memory and says so once.
/// </summary>
public sealed partial class SaveLoadData : Component
{
    public const string FileName = "twin.reach";
    public const string SpeedrunKey = "spdrn";

    /// <summary>The value of <see cref="SaveState"/> that means "the level being played now".</summary>
    public const int CurrentLevelMarker = 999;

    /// <summary>
    /// The folder the save file lives in; null keeps the progress in memory only (tests, tools).
    /// Like the rest of the game state it belongs to the game session: only the session the host
    /// set it in, the game's, ever writes the player's save.
    /// </summary>
    public static string? DataFolder
    {
        get => GameState.Current.dataFolder;
        set => GameState.Current.dataFolder = value;
    }

    /// <summary>The record held in memory; null before the first load or clear of the session.</summary>
    public static SaveData? saveData { get => GameState.Current.saveData; set => GameState.Current.saveData = value; }

    /// <summary>Set once a write failed; the pause menu tells the player.</summary>
    public static string? WriteFailure
    {
        get => GameState.Current.writeFailure;
        private set => GameState.Current.writeFailure = value;
    }

    /// <summary>The largest save file read; the game's own are 150 bytes or so.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static StoredFile? SaveFile
    {
        get
        {
            if (DataFolder is null)
                return null;
            string path = Path.Combine(DataFolder, FileName);
            var state = GameState.Current;
            if (state.saveFile?.Path != path)
                state.saveFile = new StoredFile(path, "the save file", "starting new progress", "progress is kept for this session only", MaxFileBytes);
            return state.saveFile;
        }
    }

    /// <summary>Puts every static back to its value at process start. Tests call it between cases.</summary>
    public static void ResetStatics()
    {
        saveData = null;
        WriteFailure = null;
        GameState.Current.saveFile = null;
        GameState.Current.savedAs = null;
        StoredFile.ForgetPendingWrites();
    }

    /// <summary>Writes the held record; a write that fails keeps it in memory, and the next save tries again.</summary>
    public static void Save()
    {
        var record = saveData ??= new SaveData();
        var state = GameState.Current;
        state.savedAs = null;
        if (SaveFile is not { } file)
            return;
        if (file.Write(SaveFileFormat.Write(record)))
        {
            state.savedAs = (state.dataFolder!, record.v, record.currentLevel, record.hasCompletedGame);
            GameLog.Info($"saved: level {record.currentLevel}, completed {record.hasCompletedGame}");
            WriteFailure = null;
            // There is room again: the other files that could not be written are written now.
            StoredFile.RetryPendingWrites();
        }
        else
        {
            WriteFailure = file.LeftAlone is not null
                ? "progress cannot be saved this session (see the log)"
                : "progress cannot be saved: the save folder cannot be written";
        }
    }

    /// <summary>Writes the held record again if the last write failed: the game calls it as it closes.</summary>
    public static void RetryFailedSave()
    {
        if (WriteFailure is not null && saveData is not null)
            Save();
        StoredFile.RetryPendingWrites();
    }

    /// <summary>
    /// The stored record, or a new one when there is none; a file that is not a save of this
    /// game's version is set aside. Temporary files of writes that were cut short are removed first.
    /// </summary>
    public static SaveData Load()
    {
        if (SaveFile is not { } file)
            return new SaveData();
        file.RemoveStaleTemporaries();
        if (file.Read() is not { } bytes)
            return new SaveData();
        try
        {
            var record = SaveFileFormat.Read(bytes);
            if (record.v != SaveFileFormat.Version)
                throw new InvalidDataException($"the save is of version {record.v}; this game reads version {SaveFileFormat.Version}");
            return record;
        }
        catch (InvalidDataException e)
        {
            file.SetAside(e.Message);
            return new SaveData();
        }
    }

    public static void LoadState()
    {
        saveData = Load();
        LevelController.currentLevel = saveData.currentLevel;
        LevelController.hasCompletedGame = saveData.hasCompletedGame;
    }

    /// <summary>Stores the resume point: 999 stores the current level; in speedrun mode it is always 0.</summary>
    public static void SaveState(int overridingLevel)
    {
        var record = saveData ??= new SaveData();
        record.currentLevel = PlatformServices.Preferences.HasKey(SpeedrunKey) ? 0
            : overridingLevel == CurrentLevelMarker ? LevelController.currentLevel
            : overridingLevel;
        Save();
    }

    /// <summary>
    /// As <see cref="SaveState"/> for the level being played, but writes nothing when the file
    /// holds that record already and no other file waits for room: an undo or a restart saves the
    /// level it is on again, which with every few moves would be a file written for nothing.
    /// </summary>
    public static void SaveCurrentLevelIfChanged()
    {
        var record = saveData;
        var state = GameState.Current;
        int level = PlatformServices.Preferences.HasKey(SpeedrunKey) ? 0 : LevelController.currentLevel;
        if (record is not null && state.savedAs is { } saved && state.dataFolder is { } folder && ReferenceEquals(saved.Folder, folder)
            && saved == (folder, record.v, level, record.hasCompletedGame) && record.currentLevel == level && !StoredFile.AnyPendingWrites)
            return;
        SaveState(CurrentLevelMarker);
    }

    public static void CompletedGame()
    {
        var record = saveData ??= new SaveData();
        record.hasCompletedGame = true;
        LevelController.hasCompletedGame = true;
        Save();
    }

    /// <summary>Back to level 0; a held record keeps its completed flag.</summary>
    public static void ClearSave()
    {
        if (saveData is { } record)
            record.currentLevel = 0;
        else
            saveData = new SaveData();
        Save();
    }

    /// <summary>The step from the first format: the level carries over, the completed flag starts clear.</summary>
    public SaveData v0ToV1(SaveData v0SaveData) => new() { v = 1, currentLevel = v0SaveData.currentLevel, hasCompletedGame = false };
}
