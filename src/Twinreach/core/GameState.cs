using Twinreach.Board;
using Twinreach.Engine;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Presentation;

namespace Twinreach.Core;

/// <summary>
/// What the game keeps for its whole run and across scene reloads, one for each
/// <see cref="GameSession"/> (the engine's part, the services, input and events, is the session
/// itself). The static members of the owners named below read and write it, so their names stay
/// those the game has always used; nothing else should touch it.
/// </summary>
internal sealed class GameState
{
    /// <summary>The current session's.</summary>
    public static GameState Current => GameSession.Current.Part<GameState>();

    // LevelController: progress and the flow's flags.
    public int currentLevel;
    public bool hasCompletedGame;
    public bool forceReset;
    public bool skippingIsPossible;
    public bool levelSelectIsPossible;
    public bool controlsCurrentlyVisible = true;
    public bool inLevelSelect;
    public bool levelFullyLoaded;
    public Rgba noLengthRemainingColor;

    // GenericPauseMenuController and PausingPanel: whether play is paused by a menu or a panel.
    public bool menuIsOpen;
    public readonly List<PausingPanel> openPanels = new();

    // SaveLoadData: the record in memory, its folder and file, and the last write failure.
    public string? dataFolder;
    public SaveData? saveData;
    public string? writeFailure;
    public StoredFile? saveFile;
    public (string Folder, int Version, int Level, bool Completed)? savedAs;

    // LevelShelf: the player's own levels are played, not the game's (their hint counts are kept apart).
    public bool playingYourLevels;

    // SpeedRunner: the run's clock and whether speedrun mode is on.
    public double totalRunTime;
    public bool speedRunning;

    // LevelFolderWatcher: the editor closed, so its file is read at once.
    public bool editorClosed;

    // InputMethodController and MenuNavigator: the input the player uses, and the selected button.
    public bool playerUsingController;
    // OnScreenArrows: in auto, the pointer is what the player plays with now.
    public bool arrowsPointerInUse;
    public Button? selectedButton;

    // AnimationSpeed: replays holding the game at normal speed.
    public int normalSpeedHolds;

    // Level: the level in play, whose model holds the play flags the level flow reads.
    public Level? levelInPlay;

    // StepStack: the listeners of every input play takes.
    public Action<char>? inputTaken;

    // The scene's registered tile pool and name generator.
    public TilePool? tilePool;
    public RandomNameGenerator? nameGenerator;
}
