using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// The pause menu's quit and "delete save data" buttons. Deleting takes two taps within 5 s; it
/// then clears the saved level (the completed flag stays) and starts the game again from its curtain.
/// </summary>
public sealed class QuitGame : Component
{
    public const string DeleteText = "delete save data", ConfirmText = "tap again to delete";

    /// <summary>Asks the host to quit the application.</summary>
    public static readonly GameEvent QuitRequested = new(nameof(QuitRequested));

    /// <summary>Asks the host to reload the scene: everything is built again from scratch.</summary>
    public static readonly GameEvent ReloadRequested = new(nameof(ReloadRequested));

    public Label restartGameText = null!;
    public Label? restartGameTextWebGL;
    public bool hasSeenConfirmMessage;
    private Routine? _reset;

    public void QuitTheGameAlready() => QuitRequested.Raise();

    public void RestartTheGame()
    {
        if (!hasSeenConfirmMessage)
        {
            ConfirmRestartGame();
            hasSeenConfirmMessage = true;
            return;
        }
        GenericPauseMenuController.menuIsOpen = false;
        SaveLoadData.ClearSave();
        SpeedRunner.StopTimer.Raise();
        ReloadRequested.Raise();
    }

    public void ConfirmRestartGame()
    {
        SetLabels(ConfirmText);
        restartGameText.GameObject.Parent?.ShakeRotation(5f, new Vec3(0, 0, 10), 10, 90);
        if (_reset is { IsDone: false })
            StopRoutine(_reset);
        _reset = StartRoutine(ResetTimer());
    }

    public IEnumerator<Wait?> ResetTimer()
    {
        yield return new WaitForSeconds(5f);
        ResetConfirmRestartGame();
    }

    public void ResetConfirmRestartGame()
    {
        SetLabels(DeleteText);
        hasSeenConfirmMessage = false;
    }

    private void SetLabels(string text)
    {
        restartGameText.Text = text;
        if (restartGameTextWebGL is not null)
            restartGameTextWebGL.Text = text;
    }
}
