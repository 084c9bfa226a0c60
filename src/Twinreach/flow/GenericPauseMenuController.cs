using Twinreach.Core;
using Twinreach.Engine.Events;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// The pause menu. <see cref="menuIsOpen"/> is true while it is shown; hands and the undo stack
/// ignore input then. While enabled it keeps its skip and level-select buttons in step with the
/// flow through the two static events.
/// </summary>
public sealed partial class GenericPauseMenuController : Component
{
    public const string SpeedrunLevelSelectText = "not available in speedrun mode";
    public const string LevelSelectText = "level select";
    public const string LockedLevelSelectText = "<size=75%>complete game to unlock level select</size>";
    /// <summary>The button while the game's levels are locked and the player's own can be chosen from.</summary>
    public const string YourLevelsText = "your levels";

    public static bool menuIsOpen { get => GameState.Current.menuIsOpen; set => GameState.Current.menuIsOpen = value; }

    public static readonly GameEvent<bool> SetSkipButtonInteractible = new(nameof(SetSkipButtonInteractible));

    /// <summary>
    /// Arguments are, in order, whether the flow permits level select now and whether the game has
    /// been completed.
    /// </summary>
    public static readonly GameEvent<bool, bool> SetLevelSelectButtonInteractible = new(nameof(SetLevelSelectButtonInteractible));

    public SceneObject? keyBindingsPanel;
    public Button skipLevelButton = null!;
    public Button levelSelectButton = null!;
    public Label levelSelectLabel = null!;
    public Button? fullScreenButton, hideControlsButton, speedrunModeButton;
    public bool forceLevelSelectAvailable;
    /// <summary>Level select has the player's own levels to offer, so it opens (on their page) before the game is completed.</summary>
    public bool yourLevelsOpen;

    /// <summary>Tells the player when progress cannot be saved.</summary>
    public Label? saveProblemText;

    protected override void OnEnable()
    {
        // Read again at each enable, so a write failure since the last opening appears; null
        // clears the text.
        if (saveProblemText is not null)
            saveProblemText.Text = SaveLoadData.WriteFailure ?? "";
        SetSkipButtonInteractible.Subscribe(SetSkipButton);
        SetLevelSelectButtonInteractible.Subscribe(SetLevelSelectButton);
    }

    protected override void OnDisable()
    {
        SetSkipButtonInteractible.Unsubscribe(SetSkipButton);
        SetLevelSelectButtonInteractible.Unsubscribe(SetLevelSelectButton);
    }

    /// <summary>
    /// Only the key's presence counts, not its value.
    /// </summary>
    private static bool Speedrun => PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey);

    public void SetSkipButton(bool isInteractable) => skipLevelButton.Interactable = isInteractable && !Speedrun;

    public void SetLevelSelectButton(bool isInteractable, bool hasCompletedGame)
    {
        bool unlocked = forceLevelSelectAvailable || hasCompletedGame || AccessSettings.AllLevelsOpen;
        bool usable = isInteractable && (unlocked || yourLevelsOpen) && !Speedrun;
        levelSelectButton.Interactable = usable;
        levelSelectLabel.Text = Speedrun ? SpeedrunLevelSelectText : unlocked ? LevelSelectText : yourLevelsOpen ? YourLevelsText : LockedLevelSelectText;
        // Keyboard and gamepad navigation skips a disabled level-select button.
        if (fullScreenButton is not null)
            fullScreenButton.SelectOnLeft = usable ? levelSelectButton : speedrunModeButton;
        if (hideControlsButton is not null)
            hideControlsButton.SelectOnUp = usable ? levelSelectButton : fullScreenButton;
        if (speedrunModeButton is not null)
            speedrunModeButton.SelectOnRight = usable ? levelSelectButton : fullScreenButton;
    }

    public void OpenKeyBindings() => keyBindingsPanel?.SetActive(true);

    public void CloseKeyBindings() => keyBindingsPanel?.SetActive(false);
}
