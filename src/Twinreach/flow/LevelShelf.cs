using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Services;

namespace Twinreach.Flow;

/// <summary>
/// The two sets of levels level select pages between: the game's own (the shipped levels, or the
/// folder the game was started on) and the player's own, the <c>levels</c> folder of the data
/// folder. The game plays one set at a time. While it plays the player's own, the save and the
/// level records live in a folder of their own beside the game's and achievements go to a profile
/// kept in memory, so the game's progress, records, achievements and speedruns are never touched;
/// back on the game's levels, their save, records and profile are the session's again.
/// A switch builds the scene again between frames: <see cref="TakeRebuild"/> tells the host when.
/// </summary>
public sealed class LevelShelf
{
    public enum Page { Game, Yours }

    private readonly IFileSystem _files;
    private LevelFolder? _yours;
    private IGameServicesClient? _gameProfile;
    // Where the game's levels keep their save and records: the data folder for the game's own, a
    // set's folder of its own for one given to --levels.
    private string? _gameSaveFolder;
    private bool _rebuild;
    private int? _playAt;

    /// <param name="game">The game's levels, as it was started.</param>
    /// <param name="dataFolder">The data folder that holds the player's levels; null when there is none (nothing kept).</param>
    /// <param name="clipboard">Reads the clipboard's text; null when it holds none.</param>
    public LevelShelf(LevelFolder game, string? dataFolder, Func<string?>? clipboard = null, IFileSystem? files = null)
    {
        GameLevels = game;
        DataFolder = dataFolder;
        Clipboard = clipboard ?? (() => null);
        _files = files ?? PlatformServices.Files;
    }

    public LevelFolder GameLevels { get; }

    /// <summary>The game's data folder; the player's levels are in its <c>levels</c> folder.</summary>
    public string? DataFolder { get; }

    public Func<string?> Clipboard { get; }

    /// <summary>The folder of the player's own levels; null without a data folder.</summary>
    public string? YoursPath => DataFolder is null ? null : Path.Combine(DataFolder, YourLevels.FolderName);

    /// <summary>The set being played now.</summary>
    public Page Playing { get; private set; }

    /// <summary>The levels being played now, with their files.</summary>
    public LevelFolder Folder => Playing == Page.Yours && _yours is not null ? _yours : GameLevels;

    /// <summary>The first tab's name: the game's own levels, or the folder the game was started on.</summary>
    public string GameTitle => GameLevels.Watched || !GameLevels.IsFolder ? Path.GetFileName(Path.TrimEndingDirectorySeparator(GameLevels.Path)) : "the game's levels";

    /// <summary>
    /// The game's progress (the level to go on at, and whether the game was completed) while the
    /// player's own levels are played and the session's save is theirs.
    /// </summary>
    public (int Level, bool Completed) GameProgress { get; private set; }

    /// <summary>The game's records, read only, as they stand on disk.</summary>
    public LevelRecords? GameRecords => (Playing == Page.Yours ? _gameSaveFolder : SaveLoadData.DataFolder) is { } folder ? ReadRecords(folder, GameLevels) : null;

    /// <summary>The records of <paramref name="yours"/>, the player's own levels, read only, while the game's levels are played.</summary>
    public LevelRecords? YoursRecords(LevelFolder yours) => DataFolder is { } data ? ReadRecords(Path.Combine(data, YourLevels.RecordsFolderName), yours) : null;

    // A set's records as its scene reads them: by each level's name in the set when it keeps its own.
    private LevelRecords ReadRecords(string folder, LevelFolder levels)
    {
        var records = new LevelRecords(Path.Combine(folder, LevelRecords.FileName), _files, readOnly: true);
        if (levels.KeepsOwnRecords)
        {
            var list = levels.Levels;
            records.KeyByFile(n => n < list.Count ? levels.NameOf(list[n].File) : null);
        }
        return records;
    }

    /// <summary>
    /// The player's own levels as they are on disk now: the folder's levels that load and the
    /// files that do not, each with its line. A folder that is not there yet holds nothing.
    /// </summary>
    public LevelFolder? ReadYours()
    {
        if (YoursPath is not { } path || _files.KindOf(path) == FileKind.Missing)
            return null;
        try
        {
            var yours = LevelFolder.Open(path, _files, watched: false);
            yours.KeepsOwnRecords = true;
            return yours;
        }
        catch (Exception e) when (e is FileNotFoundException or IOException or UnauthorizedAccessException)
        {
            GameLog.Warning($"your levels: cannot read {path} ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Plays level <paramref name="level"/> of <paramref name="page"/>: the session's save, records
    /// and achievements are switched now, and the host builds the scene again at its next frame.
    /// </summary>
    public void Play(Page page, int level, string? note = null)
    {
        if (page == Page.Yours)
        {
            if (YoursPath is not { } path)
                return;
            LevelFolder yours;
            try
            {
                yours = LevelFolder.Open(path, _files, watched: true);
                yours.KeepsOwnRecords = true;
            }
            catch (Exception e) when (e is FileNotFoundException or IOException or UnauthorizedAccessException)
            {
                GameLog.Warning($"your levels: cannot read {path} ({e.Message})");
                return;
            }
            if (yours.Levels.Count == 0)
                return;
            if (Playing == Page.Game)
            {
                // The game's progress as its save holds it, for the game's page while it is not played.
                var save = SaveLoadData.saveData;
                GameProgress = (save?.currentLevel ?? LevelController.currentLevel, save?.hasCompletedGame ?? LevelController.hasCompletedGame);
                _gameSaveFolder = SaveLoadData.DataFolder;
                _gameProfile = PlatformServices.GameServices;
                PlatformServices.GameServices = new AsideServices(_gameProfile);
                SaveLoadData.DataFolder = Path.Combine(DataFolder!, YourLevels.RecordsFolderName);
                SaveLoadData.saveData = null;
            }
            _yours = yours;
            Playing = Page.Yours;
            level = Math.Clamp(level, 0, yours.Levels.Count - 1);
        }
        else if (Playing == Page.Yours)
        {
            SaveLoadData.DataFolder = _gameSaveFolder;
            SaveLoadData.saveData = null;
            if (_gameProfile is not null)
                PlatformServices.GameServices = _gameProfile;
            _yours = null;
            Playing = Page.Game;
        }
        GameState.Current.playingYourLevels = Playing == Page.Yours;
        if (note is not null)
            Folder.PendingNote = note;
        GameLog.Info($"level shelf: playing {(Playing == Page.Yours ? "your levels" : "the game's levels")} at level {level}");
        (_rebuild, _playAt) = (true, level);
    }

    /// <summary>The folder being played changed its list: the scene is built again on it, at <paramref name="level"/> (null: the title).</summary>
    public void ListChanged(int? level) => (_rebuild, _playAt) = (true, level);

    /// <summary>Whether the scene is to be built again, and at which level; asking clears it.</summary>
    public bool TakeRebuild(out int? playAt)
    {
        (bool asked, playAt) = (_rebuild, _playAt);
        (_rebuild, _playAt) = (false, null);
        return asked;
    }

    /// <summary>
    /// Builds the scene again on the set being played. A speedrun is a run of the game's levels:
    /// switched on while the player's own are played, it goes back to the game's.
    /// </summary>
    public (Scene Scene, LevelController Controller) Rebuild(Scene old, int? playAt)
    {
        if (Playing == Page.Yours && PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey))
        {
            Play(Page.Game, 0);
            TakeRebuild(out _);
            playAt = null;
        }
        var folder = Folder;
        return GameSceneBuilder.Rebuild(old, folder.Levels, playAt, folder, this);
    }

    /// <summary>
    /// The services while the player's own levels are played: nothing is unlocked or counted
    /// (no toast says an achievement was earned that is not kept), and the achievements panel
    /// still shows the game's profile.
    /// </summary>
    public sealed class AsideServices(IGameServicesClient game) : IGameServicesClient
    {
        /// <summary>The game's own profile, set aside until its levels are played again.</summary>
        public IGameServicesClient Game { get; } = game;

        public bool IsAuthenticated => Game.IsAuthenticated;

        public void Initialise(GameServicesConfiguration configuration) { }

        public void Activate() { }

        public void Authenticate(Action<SignInStatus> done) => done(IsAuthenticated ? SignInStatus.Success : SignInStatus.Canceled);

        public void SignOut() { }

        public void UnlockAchievement(string id) { }

        public void IncrementEvent(string id, uint amount) { }

        public void ShowAchievementsOverlay() => Game.ShowAchievementsOverlay();
    }
}
