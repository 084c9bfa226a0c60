/*
 * Opens and closes the leaderboard and credits objects, with one flag each to guard the opening.
 * An Open method clears its flag, CloseLeaderboardCredits hides whatever is active, and the
 * routine it starts sets both flags again after the delay. StartPanels and StopPanels bracket the
 * input subscriptions and must run while _inputActions is alive.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;
using Twinreach.Services;

namespace Twinreach.Flow;

// The leaderboard and credits panels of the pause menu. A panel closed by a key or a gamepad
// button cannot be reopened through its button for 0.2 s, so the press that closed it does not
// open it again at once.
public sealed partial class LevelController
{
    public SceneObject? Leaderboard;
    public SceneObject? Credits;
    public bool canOpenLeaderboard = true, canOpenCredits = true;

    private void StartPanels()
    {
        _inputActions.ControllerCheck.Keyboard.performed += CloseLeaderboardCredits;
        _inputActions.ControllerCheck.Gamepad.performed += CloseLeaderboardCredits;
    }

    private void StopPanels()
    {
        _inputActions.ControllerCheck.Keyboard.performed -= CloseLeaderboardCredits;
        _inputActions.ControllerCheck.Gamepad.performed -= CloseLeaderboardCredits;
    }

    public void OpenLeaderboard()
    {
        if (!canOpenLeaderboard || Leaderboard is null)
            return;
        // Stays false while the panel is open, so another press does not load the leaderboard
        // again.
        canOpenLeaderboard = false;
        Leaderboard.SetActive(true);
        Leaderboard.GetComponent<LeaderboardEntries>()?.LoadLeaderboard();
    }

    public void OpenCredits()
    {
        if (!canOpenCredits || Credits is null)
            return;
        canOpenCredits = false;
        Credits.SetActive(true);
    }

    private void CloseLeaderboardCredits(InputAction.CallbackContext context) => CloseLeaderboardCredits();

    public void CloseLeaderboardCredits()
    {
        // Input arrives here with no panel open too; then neither branch runs and no delay starts.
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
