using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Flow;

/// <summary>
/// Runs the game from launch to the end screen. This part holds the process-wide progress and
/// control flags and the three events of the flow; they live for the whole process and survive
/// scene reloads.
/// </summary>
public sealed partial class LevelController : Component
{
    /// <summary>Raised by a hand on the handshake.</summary>
    public static readonly GameEvent LevelComplete = new(nameof(LevelComplete));

    /// <summary>Raised by a level-select entry with the level to load.</summary>
    public static readonly GameEvent<int> ForceLoadLevel = new(nameof(ForceLoadLevel));

    /// <summary>Raised when the pause menu opens (true) or closes (false).</summary>
    public static readonly GameEvent<bool> PauseToggle = new(nameof(PauseToggle));

    public static int currentLevel;
    public static bool hasCompletedGame;
    public static bool controlsEnabled;
    public static bool forceReset;
    public static bool skippingIsPossible;
    public static bool levelSelectIsPossible;
    public static bool hasCutArmThisLevel;
    public static bool hasCutArmThisAttempt;
    public static bool controlsCurrentlyVisible = true;
    public static bool inLevelSelect;
    public static bool levelFullyLoaded;
    public static Rgba noLengthRemainingColor;

    /// <summary>Puts every static back to its value at process start. Tests call it between cases.</summary>
    public static void ResetStatics()
    {
        currentLevel = 0;
        hasCompletedGame = false;
        controlsEnabled = false;
        forceReset = false;
        skippingIsPossible = false;
        levelSelectIsPossible = false;
        hasCutArmThisLevel = false;
        hasCutArmThisAttempt = false;
        controlsCurrentlyVisible = true;
        inLevelSelect = false;
        levelFullyLoaded = false;
        noLengthRemainingColor = default;
    }
}
