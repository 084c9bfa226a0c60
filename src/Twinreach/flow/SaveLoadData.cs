using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;

namespace Twinreach.Flow;

/// <summary>
/// Reads and writes the save file "twin.reach" in the data folder. Every write replaces the file
/// whole and atomically. A file that cannot be read is kept beside the new one as "twin.reach.bad"
/// and play goes on from a new record; a folder that cannot be written keeps the progress in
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
    /// Like the rest of the game state it is per thread: only the thread the host set it on,
    /// the game's, ever writes the player's save.
    /// </summary>
    public static string? DataFolder
    {
        get => t_dataFolder;
        set => t_dataFolder = value;
    }

    [ThreadStatic] private static string? t_dataFolder;

    /// <summary>The record held in memory; null before the first load or clear of the process.</summary>
    [ThreadStatic] public static SaveData? saveData;

    /// <summary>Set once a write failed; the pause menu tells the player.</summary>
    public static string? WriteFailure
    {
        get => t_writeFailure;
        private set => t_writeFailure = value;
    }

    [ThreadStatic] private static string? t_writeFailure;

    private static string? FilePath => DataFolder is null ? null : Path.Combine(DataFolder, FileName);

    /// <summary>Puts every static back to its value at process start. Tests call it between cases.</summary>
    public static void ResetStatics()
    {
        saveData = null;
        WriteFailure = null;
    }

    public static void Save()
    {
        var record = saveData ??= new SaveData();
        if (FilePath is not { } path)
            return;
        try
        {
            AtomicFile.WriteAllBytes(path, SaveFileFormat.Write(record));
            GameLog.Info($"saved: level {record.currentLevel}, completed {record.hasCompletedGame}");
            WriteFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (WriteFailure is null)
                GameLog.Error($"could not write the save file {path} ({e.Message}); progress is kept for this session only");
            WriteFailure = "progress cannot be saved: the save folder cannot be written";
        }
    }

    public static SaveData Load()
    {
        if (FilePath is not { } path || !File.Exists(path))
            return new SaveData();
        try
        {
            return SaveFileFormat.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            string bad = path + ".bad";
            GameLog.Error($"the save file {path} could not be read ({e.Message}); kept it as {bad} and started new progress");
            try { File.Move(path, bad, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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
