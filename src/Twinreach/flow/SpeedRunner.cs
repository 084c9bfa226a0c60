using System.Globalization;
using Twinreach.Core;
using Twinreach.Engine.Events;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Flow;

/// <summary>
/// Speedrun mode: the whole game from level 0 against a run timer, without moving the saved
/// resume point. The mode is stored by the presence of the "spdrn" preference; switching it on
/// passes through the curtain and a scene reload, switching it off is immediate. The timer counts
/// play only: from each level start to its handshake or skip, not while the menu is open.
/// </summary>
public sealed class SpeedRunner : Component
{
    public const string OnLabel = "exit speedrun mode", OffLabel = "speedrun mode", DeleteWarning = "(deletes save data)";
    public const string InfoText = "progress not saved \n in speedrun mode";

    public static readonly GameEvent StartTimer = new(nameof(StartTimer));
    public static readonly GameEvent StopTimer = new(nameof(StopTimer));
    public static readonly GameEvent ResetTimer = new(nameof(ResetTimer));
    public static readonly GameEvent EndTimer = new(nameof(EndTimer));
    public static readonly GameEvent<bool> PauseTimer = new(nameof(PauseTimer));

    /// <summary>Seconds of the current run; lives for the game session, like all game state.</summary>
    public static double totalRunTime { get => GameState.Current.totalRunTime; set => GameState.Current.totalRunTime = value; }

    private static bool speedRunning { get => GameState.Current.speedRunning; set => GameState.Current.speedRunning = value; }

    public Label text = null!;
    public Label speedrunInfoText = null!;
    public Label toggleSpeedRunButtonText = null!;
    public Label? toggleSpeedRunButtonTextWebGL;
    public Label toggleSpeedRunButtonText_DeleteMessage = null!;
    public SceneObject? sentToLeaderboardMessage;
    public StageCurtain stageCurtain = null!;
    public SceneObject pauseMenu = null!;
    /// <summary>
    /// Separate from pauseTimer, so ending a pause does not start a clock that was stopped.
    /// </summary>
    public bool countUpRunTime;
    public bool pauseTimer;

    protected override void OnEnable()
    {
        StartTimer.Subscribe(OnStartTimer);
        StopTimer.Subscribe(OnStopTimer);
        ResetTimer.Subscribe(OnResetTimer);
        EndTimer.Subscribe(OnEndTimer);
        PauseTimer.Subscribe(OnPauseToggle);
    }

    /// <summary>
    /// The events are static and outlive the scene, so a handler left subscribed would keep a
    /// discarded component reacting after a reload.
    /// </summary>
    protected override void OnDisable()
    {
        StartTimer.Unsubscribe(OnStartTimer);
        StopTimer.Unsubscribe(OnStopTimer);
        ResetTimer.Unsubscribe(OnResetTimer);
        EndTimer.Unsubscribe(OnEndTimer);
        PauseTimer.Unsubscribe(OnPauseToggle);
    }

    protected override void Start()
    {
        // Must come before SetLabels, which picks its texts from this flag.
        speedRunning = PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey);
        OnResetTimer();
        SetLabels();
    }

    private void SetLabels()
    {
        toggleSpeedRunButtonText.Text = speedRunning ? OnLabel : OffLabel;
        if (toggleSpeedRunButtonTextWebGL is not null)
            toggleSpeedRunButtonTextWebGL.Text = toggleSpeedRunButtonText.Text;
        toggleSpeedRunButtonText_DeleteMessage.Text = speedRunning ? "" : DeleteWarning;
        text.Text = "";
        speedrunInfoText.Text = speedRunning ? InfoText : "";
        sentToLeaderboardMessage?.SetActive(false);
    }

    public void ToggleSpeedRunMode()
    {
        var preferences = PlatformServices.Preferences;
        if (!preferences.HasKey(SaveLoadData.SpeedrunKey))
        {
            pauseMenu.SetActive(false);
            // The switch happens in the fade's callback. The flag is set before SetLabels reads
            // it, and the key is stored before the reload, because the rebuilt component's Start
            // takes the mode from the key.
            stageCurtain.FadeIn(0.5f, () =>
            {
                OnResetTimer();
                speedRunning = true;
                SetLabels();
                // Only the key's presence is tested, so the value carries no meaning.
                preferences.SetString(SaveLoadData.SpeedrunKey, "_");
                GenericPauseMenuController.menuIsOpen = false;
                LevelController.currentLevel = 0;
                QuitGame.ReloadRequested.Raise();
            });
            // Keeps the switch-on path from running into the switch-off code below.
            return;
        }
        preferences.DeleteKey(SaveLoadData.SpeedrunKey);
        speedRunning = false;
        SetLabels();
        OnResetTimer();
        GenericPauseMenuController.SetLevelSelectButtonInteractible.Raise(true, LevelController.hasCompletedGame);
    }

    public void OnStartTimer() => countUpRunTime = true;
    public void OnStopTimer() => countUpRunTime = false;
    public void OnPauseToggle(bool setTo) => pauseTimer = setTo;
    /// <summary>The run is kept: the note says so and the timer shows its final time to the hundredth.</summary>
    public void OnEndTimer()
    {
        sentToLeaderboardMessage?.SetActive(true);
        if (speedRunning)
            text.Text = Services.RunTime.Format(totalRunTime);
    }

    /// <summary>
    /// Leaves both flags alone: a clock that is counting carries on from 0.
    /// </summary>
    public void OnResetTimer()
    {
        totalRunTime = 0;
        text.Text = "";
        sentToLeaderboardMessage?.SetActive(false);
    }

    protected override void Update()
    {
        if (!countUpRunTime || pauseTimer)
            return;
        // Time adds up outside speedrun mode too; only the display depends on the mode.
        totalRunTime += DeltaTime;
        UpdateTimeText();
    }

    public void UpdateTimeText()
    {
        // "f0" rounds to whole seconds, so 59.6 shows as 60.
        if (speedRunning)
            text.Text = totalRunTime.ToString("f0", CultureInfo.InvariantCulture);
    }
}
