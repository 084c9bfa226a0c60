using Twinreach.Board;
using Twinreach.Core;
using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Flow;

/// <summary>
/// Runs the game from launch to the end screen. This part holds the progress and control flags
/// and the three events of the flow; they live for the whole game session and survive scene reloads.
/// </summary>
public sealed partial class LevelController : Component
{
    /// <summary>Raised by a hand on the handshake.</summary>
    public static readonly GameEvent LevelComplete = new(nameof(LevelComplete));

    /// <summary>Raised by a level-select entry with the level to load.</summary>
    public static readonly GameEvent<int> ForceLoadLevel = new(nameof(ForceLoadLevel));

    /// <summary>Raised when the pause menu opens (true) or closes (false).</summary>
    public static readonly GameEvent<bool> PauseToggle = new(nameof(PauseToggle));

    // The flow's flags live in the game session (see GameState), as all game state does: the
    // game plays one session, and each headless game a test plays has its own. The play flags
    // are views of the level in play's model.
    public static int currentLevel { get => GameState.Current.currentLevel; set => GameState.Current.currentLevel = value; }
    public static bool hasCompletedGame { get => GameState.Current.hasCompletedGame; set => GameState.Current.hasCompletedGame = value; }
    /// <summary>
    /// Whether moves, undo and restart are on: a view of the level in play's model (false between
    /// levels). The level flow freezes play and hands it over through it.
    /// </summary>
    public static bool controlsEnabled
    {
        get => Level.InPlay?.model.ControlsEnabled ?? false;
        set
        {
            if (Level.InPlay is not { } level)
                return;
            if (value)
                level.model.EnableControls();
            else
                level.model.FreezeControls();
        }
    }

    public static bool forceReset { get => GameState.Current.forceReset; set => GameState.Current.forceReset = value; }
    public static bool skippingIsPossible { get => GameState.Current.skippingIsPossible; set => GameState.Current.skippingIsPossible = value; }
    public static bool levelSelectIsPossible { get => GameState.Current.levelSelectIsPossible; set => GameState.Current.levelSelectIsPossible = value; }

    /// <summary>Whether an arm was cut on the level in play and its loose hand still lies there: a view of its model.</summary>
    public static bool hasCutArmThisLevel => Level.InPlay?.model.Play.CutThisLevel ?? false;

    /// <summary>Whether an arm was cut in this attempt at the level in play: a view of its model.</summary>
    public static bool hasCutArmThisAttempt => Level.InPlay?.model.Play.CutThisAttempt ?? false;

    public static bool controlsCurrentlyVisible { get => GameState.Current.controlsCurrentlyVisible; set => GameState.Current.controlsCurrentlyVisible = value; }
    public static bool inLevelSelect { get => GameState.Current.inLevelSelect; set => GameState.Current.inLevelSelect = value; }
    public static bool levelFullyLoaded { get => GameState.Current.levelFullyLoaded; set => GameState.Current.levelFullyLoaded = value; }
    public static Rgba noLengthRemainingColor { get => GameState.Current.noLengthRemainingColor; set => GameState.Current.noLengthRemainingColor = value; }

    /// <summary>Puts every static back to its value at process start. Tests call it between cases.</summary>
    public static void ResetStatics()
    {
        currentLevel = 0;
        hasCompletedGame = false;
        controlsEnabled = false;
        forceReset = false;
        skippingIsPossible = false;
        levelSelectIsPossible = false;
        controlsCurrentlyVisible = true;
        inLevelSelect = false;
        levelFullyLoaded = false;
        noLengthRemainingColor = default;
        Core.GameState.Current.playingYourLevels = false;
        // A scene torn down with the menu or a panel open must not leave the next one paused.
        GenericPauseMenuController.menuIsOpen = false;
        PausingPanel.ForgetOpenPanels();
    }
}
