using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Flow;

// The pause menu's side of the controller: opening and closing the menu, skip, level select and
// the fullscreen, control-hint and confetti switches.
public sealed partial class LevelController
{
    public const string FullscreenLabel = "fullscreen\nmode", WindowedLabel = "windowed\nmode";
    public const string ShowControlsLabel = "show controls", HideControlsLabel = "hide controls";
    public const string DisableConfettiLabel = "disable confetti effect", EnableConfettiLabel = "enable confetti effect";

    public GenericPauseMenuController? pauseMenu;
    public HideShowRectTransform? levelOverviewController;
    public HideShowRectTransform? levelSelection;
    public Label? fullScreenButtonText, controlToggleButtonText, particlesDisabledButtonText;
    public bool particlesDisabled;
    public string particlesDisabledPrefKey = "particlesDisabled";
    /// <summary>The game's store page, opened by <see cref="OpenFullGameURL"/>.</summary>
    public string storePageUrl = Core.GameSettings.StorePageUrl;
    public int screenWidth, screenHeight;
    /// <summary>The game's levels and the player's own, when level select pages between them.</summary>
    public LevelShelf? shelf;

    // Escape opens and closes the menu and its panels whatever the menu's bindings are now, so a
    // player who rebinds the menu's keys cannot lock themselves out.
    private const string FallbackActions = """
        { "name": "Fallback", "maps": [ { "name": "System", "actions": [
          { "name": "Menu", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/escape" } ] } ] } ] }
        """;

    private InputActionAsset? _fallback;

    private void StartMenu()
    {
        _inputActions.GameControl.Menu.performed += MenuToggle;
        _inputActions.GameControl.Fullscreen.performed += OnFullscreenKey;
        _inputActions.GameControl.LevelOverview.performed += OnLevelSelectKey;
        _fallback = InputActionAsset.FromJson(FallbackActions);
        _fallback.Enable();
        _fallback.FindAction("System/Menu", throwIfNotFound: true)!.performed += OnFallbackMenu;
        ForceLoadLevel.Subscribe(OnForceLoadLevel);
        WindowFocus.Changed.Subscribe(OnWindowFocus);
        (screenWidth, screenHeight) = PlatformServices.Display.CurrentResolution;
        if (fullScreenButtonText is not null)
            fullScreenButtonText.Text = PlatformServices.Display.IsFullscreen ? WindowedLabel : FullscreenLabel;
        if (PlatformServices.Preferences.HasKey(particlesDisabledPrefKey))
            particlesDisabled = true;
        if (particlesDisabledButtonText is not null)
            particlesDisabledButtonText.Text = particlesDisabled ? EnableConfettiLabel : DisableConfettiLabel;
        if (controlToggleButtonText is not null)
            controlToggleButtonText.Text = controlsCurrentlyVisible ? HideControlsLabel : ShowControlsLabel;
    }

    private void StopMenu()
    {
        _inputActions.GameControl.Menu.performed -= MenuToggle;
        _inputActions.GameControl.Fullscreen.performed -= OnFullscreenKey;
        _inputActions.GameControl.LevelOverview.performed -= OnLevelSelectKey;
        _fallback?.Dispose();
        _fallback = null;
        ForceLoadLevel.Unsubscribe(OnForceLoadLevel);
        WindowFocus.Changed.Unsubscribe(OnWindowFocus);
    }

    private void MenuToggle(InputAction.CallbackContext context)
    {
        // Inside the menu or a panel, Tab moves the focus (the navigator's); Escape is the way out.
        if (Input.MenuNavigator.IsTab(context) && Input.MenuNavigator.IsOpen)
            return;
        // The panel on top closes first, as a step back: a settings panel, the leaderboard or the credits.
        if (CloseTopPanel())
            return;
        if (!inLevelSelect)
        {
            DoMenuToggle();
            _closedOnFrame = Scene.Clock.FrameCount;
        }
    }

    /// <summary>
    /// Goes straight to the toggle, without MenuToggle's checks for an open settings panel or the
    /// level overview.
    /// </summary>
    public void MenuToggleButtonWithButton() => DoMenuToggle();

    private void OnFallbackMenu(InputAction.CallbackContext context)
    {
        var menu = _inputActions.GameControl.Menu;
        for (int i = 0; i < menu.bindings.Count; i++)
            if (string.Equals(menu.bindings[i].effectivePath, "<Keyboard>/escape", StringComparison.OrdinalIgnoreCase))
                return;
        MenuToggle(context);
    }

    private void OnFullscreenKey(InputAction.CallbackContext context) => FullscreenToggle();

    // The level-select key: from play, straight to level select once it is open.
    private void OnLevelSelectKey(InputAction.CallbackContext context)
    {
        if (GenericPauseMenuController.menuIsOpen || inLevelSelect || startingGame || CurrentLevel is null
            || !levelSelectIsPossible || !(hasCompletedGame || Core.AccessSettings.AllLevelsOpen || shelf is { YoursPath: not null })
            || PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey))
            return;
        DoMenuToggle();
        GoToLevelOverview();
    }

    // A player who leaves the window finds the game paused on return, as if Escape had been pressed.
    private void OnWindowFocus(bool focused)
    {
        if (!focused && pauseMenu is not null && !pauseMenu.GameObject.ActiveSelf && !inLevelSelect)
            DoMenuToggle();
    }

    /// <summary>Opens the menu if it is closed and closes it if it is open; play pauses while it is open.</summary>
    public void DoMenuToggle()
    {
        if (pauseMenu is null)
            return;
        var menu = pauseMenu.GameObject;
        // Activation comes before the raises below because the menu subscribes in OnEnable; raised
        // earlier, the events would miss a menu that is just opening and leave its buttons stale.
        menu.SetActive(!menu.ActiveSelf);
        GenericPauseMenuController.menuIsOpen = menu.ActiveSelf;
        GenericPauseMenuController.SetSkipButtonInteractible.Raise(skippingIsPossible);
        GenericPauseMenuController.SetLevelSelectButtonInteractible.Raise(levelSelectIsPossible, hasCompletedGame);
        SpeedRunner.PauseTimer.Raise(menu.ActiveSelf);
        PauseToggle.Raise(menu.ActiveSelf);
    }

    /// <summary>The menu's skip: the level counts as solved, though the hands never met.</summary>
    public void SkipLevel()
    {
        DoMenuToggle();
        _skipped = true;
        OnLevelComplete();
    }

    /// <summary>The menu's level-select button: the overview slides in and the level on screen goes.</summary>
    public void GoToLevelOverview()
    {
        if (startingGame)
            startingGame = false;
        canMoveToNextLevel = _ownSetEnd = false;
        DoMenuToggle();
        inLevelSelect = true;
        pressButtonToContinueText.Hide(null);
        gameWinAboveParticles?.Stop();
        ChangeBackgroundColors.ToPurple.Raise();
        skippingIsPossible = false;
        if (controlsCurrentlyVisible)
            HideInfoStuff();
        ShowHideMobileControls(false);
        levelTextHideShow.Hide(null);
        titleScreen.Hide(null);
        successScreen.Hide(null);
        infoPanel?.Hide(null);
        levelOverviewController?.GameObject.SetActive(true);
        levelOverviewController?.Show(null);
        cameraTransform.TweenPositionX(-25f, 1f).OnComplete(() =>
        {
            RemoveCurrentLevel();
            levelFullyLoaded = true;
            GameLog.Info("level select ready");
        });
    }

    public void OnForceLoadLevel(int lvlNumber)
    {
        if (!levelFullyLoaded)
            return;
        // Cleared before anything else, so a second request is ignored while this level starts.
        levelFullyLoaded = false;
        inLevelSelect = false;
        ChangeBackgroundColors.ToYellow.Raise();
        // Out-of-range numbers go to the nearest level: with 12 levels, 15 becomes 11 and -1
        // becomes 0. The list must not be empty, or Math.Clamp throws.
        currentLevel = Math.Clamp(lvlNumber, 0, levels.Count - 1);
        levelOverviewController?.Hide(null);
        StartLevel();
    }

    public void GoToLevel(int level) => levelSelection?.Hide(null);

    public void FullscreenToggle()
    {
        var display = PlatformServices.Display;
        if (display.IsFullscreen)
        {
            if (fullScreenButtonText is not null)
                fullScreenButtonText.Text = FullscreenLabel;
            // Back to the window the player had, not a fixed size.
            var (width, height) = Core.WindowSettings.WindowedSize;
            display.SetWindowed(width, height);
        }
        else
        {
            if (fullScreenButtonText is not null)
                fullScreenButtonText.Text = WindowedLabel;
            display.SetFullscreen();
        }
        Core.WindowSettings.RememberFullscreen(display.IsFullscreen);
    }

    public void ToggleInfoStuff()
    {
        // The flag records the player's choice; StartLevel and OnLevelCompleteDelay consult it
        // before showing or hiding the panel.
        controlsCurrentlyVisible = !controlsCurrentlyVisible;
        if (controlToggleButtonText is not null)
            controlToggleButtonText.Text = controlsCurrentlyVisible ? HideControlsLabel : ShowControlsLabel;
        if (controlsCurrentlyVisible)
            ShowInfoStuff();
        else
            HideInfoStuff();
    }

    /// <summary>Opens the game's store page (a build setting) in the browser.</summary>
    public void OpenFullGameURL(InputAction.CallbackContext context) => OutsideLinks.Open(storePageUrl);

    public void TurnOffParticles() => gameWinAboveParticles?.Stop();

    public void ToggleParticlesEnabled()
    {
        particlesDisabled = !particlesDisabled;
        if (particlesDisabledButtonText is not null)
            particlesDisabledButtonText.Text = particlesDisabled ? EnableConfettiLabel : DisableConfettiLabel;
        // StartMenu tests only whether the key exists, so enabling has to delete it; storing 0
        // would still read as disabled at the next start.
        if (particlesDisabled)
            PlatformServices.Preferences.SetInt(particlesDisabledPrefKey, 1);
        else
            PlatformServices.Preferences.DeleteKey(particlesDisabledPrefKey);
    }
}
