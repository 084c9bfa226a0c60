using Twinreach.Board;
using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Flow;

/// <summary>
/// Runs the game from launch to the end screen. This part holds the progress and control flags
/// and the three events of the flow; they live for the whole process and survive scene reloads.
/// Each thread has its own flags, so a headless level played on a worker thread (a solver's
/// search) never touches the game's.
/// </summary>
public sealed partial class LevelController : Component
{
    /// <summary>Raised by a hand on the handshake.</summary>
    public static readonly GameEvent LevelComplete = new(nameof(LevelComplete));

    /// <summary>Raised by a level-select entry with the level to load.</summary>
    public static readonly GameEvent<int> ForceLoadLevel = new(nameof(ForceLoadLevel));

    /// <summary>Raised when the pause menu opens (true) or closes (false).</summary>
    public static readonly GameEvent<bool> PauseToggle = new(nameof(PauseToggle));

    // The game's state is per thread. The game itself plays one scene, on its main thread, and
    // nothing it runs in the background (the solver, hints, verify, the editor's watch) plays a
    // scene any more: they search the rules model, which holds no static state at all. The
    // statics stay per thread because the tests play many headless levels at once, one a worker
    // (the recorded play of 6,000 random strings), and each must see only its own flags and
    // events. Handing the level flow a session object instead is the next step, not taken here.
    [ThreadStatic] public static int currentLevel;
    [ThreadStatic] public static bool hasCompletedGame;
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

    [ThreadStatic] public static bool forceReset;
    [ThreadStatic] public static bool skippingIsPossible;
    [ThreadStatic] public static bool levelSelectIsPossible;
    /// <summary>Whether an arm was cut on the level in play and its loose hand still lies there: a view of its model.</summary>
    public static bool hasCutArmThisLevel => Level.InPlay?.model.Play.CutThisLevel ?? false;

    /// <summary>Whether an arm was cut in this attempt at the level in play: a view of its model.</summary>
    public static bool hasCutArmThisAttempt => Level.InPlay?.model.Play.CutThisAttempt ?? false;
    public static bool controlsCurrentlyVisible
    {
        get => !t_controlsHidden;
        set => t_controlsHidden = !value;
    }

    // Stored inverted so that every thread starts with the hints visible.
    [ThreadStatic] private static bool t_controlsHidden;
    [ThreadStatic] public static bool inLevelSelect;
    [ThreadStatic] public static bool levelFullyLoaded;
    [ThreadStatic] public static Rgba noLengthRemainingColor;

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
        // A scene torn down with the menu or a panel open must not leave the next one paused.
        GenericPauseMenuController.menuIsOpen = false;
        PausingPanel.ForgetOpenPanels();
    }
}
