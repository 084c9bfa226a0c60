using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;
using Twinreach.Services;

namespace Twinreach.Flow;

// The leaderboard and credits panels of the pause menu. Like every panel they close on Escape or
// (B) when they are on top, and while one is open nothing under it is selected. A panel closed by
// a key cannot be reopened through its button for 0.2 s, so the press that closed it does not
// open it again at once.
public sealed partial class LevelController
{
    public SceneObject? Leaderboard;
    public SceneObject? Credits;
    public bool canOpenLeaderboard = true, canOpenCredits = true;

    private Engine.UI.Button? _selectedUnderPanel;
    private long _closedOnFrame = -1;

    private void StartPanels() => _inputActions.GameControl.Cancel.performed += CancelPressed;

    private void StopPanels() => _inputActions.GameControl.Cancel.performed -= CancelPressed;

    /// <summary>True while the leaderboard or the credits are open.</summary>
    public bool ExtraPanelOpen => Leaderboard is { ActiveSelf: true } || Credits is { ActiveSelf: true };

    // Escape is both Menu and Cancel: one press closes one panel, whichever action comes first.
    private void CancelPressed(InputAction.CallbackContext context)
    {
        if (_closedOnFrame == Scene.Clock.FrameCount)
            return;
        if (PausingPanel.CloseOpenPanel() || CloseLeaderboardCreditsIfOpen())
            _closedOnFrame = Scene.Clock.FrameCount;
        else if (pauseMenu is { GameObject.ActiveSelf: true } && !inLevelSelect)
        {
            _closedOnFrame = Scene.Clock.FrameCount;
            DoMenuToggle();
        }
    }

    /// <summary>Closes the top panel, if any: a settings panel, then the leaderboard or credits. True when one was closed (or is busy).</summary>
    public bool CloseTopPanel()
    {
        if (_closedOnFrame == Scene.Clock.FrameCount)
            return true;
        if (PausingPanel.CloseOpenPanel() || CloseLeaderboardCreditsIfOpen())
        {
            _closedOnFrame = Scene.Clock.FrameCount;
            return true;
        }
        return false;
    }

    private bool CloseLeaderboardCreditsIfOpen()
    {
        if (!ExtraPanelOpen)
            return false;
        CloseLeaderboardCredits();
        return true;
    }

    private void CoverMenu()
    {
        _selectedUnderPanel = Input.MenuNavigator.Selected;
        Input.MenuNavigator.Selected = null;
    }

    public void OpenLeaderboard()
    {
        if (!canOpenLeaderboard || Leaderboard is null)
            return;
        canOpenLeaderboard = false;
        CoverMenu();
        Leaderboard.SetActive(true);
        Leaderboard.GetComponent<LeaderboardEntries>()?.LoadLeaderboard();
    }

    public void OpenCredits()
    {
        if (!canOpenCredits || Credits is null)
            return;
        canOpenCredits = false;
        CoverMenu();
        Credits.SetActive(true);
    }

    public void CloseLeaderboardCredits()
    {
        if (ExtraPanelOpen)
            Input.MenuNavigator.Selected = _selectedUnderPanel;
        if (Leaderboard is { ActiveSelf: true })
        {
            Leaderboard.SetActive(false);
            StartRoutine(ReopenLeaderboardCreditsDelay());
        }
        if (Credits is { ActiveSelf: true })
        {
            Credits.SetActive(false);
            StartRoutine(ReopenLeaderboardCreditsDelay());
        }
    }

    public IEnumerator<Wait?> ReopenLeaderboardCreditsDelay()
    {
        yield return new WaitForSeconds(0.2f);
        // Restores both flags whichever panel was closed: after a close at 10.0 s, both can open
        // from about 10.2 s.
        canOpenLeaderboard = canOpenCredits = true;
    }

    public void LeaderboardToggle()
    {
        if (Leaderboard is null)
            return;
        // Neither reads nor changes canOpenLeaderboard; entries load only when the toggle shows
        // the panel.
        Leaderboard.SetActive(!Leaderboard.ActiveSelf);
        if (Leaderboard.ActiveSelf)
            Leaderboard.GetComponent<LeaderboardEntries>()?.LoadLeaderboard();
    }
}
