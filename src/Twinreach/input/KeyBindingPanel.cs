using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Presentation;

namespace Twinreach.Input;

/// <summary>
/// Opens and closes the key-binding panel. While it is open, play is paused as under the pause
/// menu: the hands and the undo stack ignore their input.
/// </summary>
public sealed class KeyBindingPanel : Component
{
    public HideShowRectTransform panel = null!;
    /// <summary>The panel's own copy of the actions, made with the panel so its rows can be wired to them.</summary>
    public HandMovementInputActions inputActions = new();
    public bool isOpen;

    protected override void OnDestroy() => inputActions.Dispose();

    public void Toggle()
    {
        if (isOpen)
            Close();
        else
            Open();
    }

    // Opened from the pause menu, play is paused already and must stay so when the panel closes.
    private bool _pausedPlay;

    public void Open()
    {
        if (isOpen)
            return;
        isOpen = true;
        _pausedPlay = !GenericPauseMenuController.menuIsOpen;
        if (_pausedPlay)
        {
            GenericPauseMenuController.menuIsOpen = true;
            LevelController.PauseToggle.Raise(true);
        }
        panel.Show(null);
    }

    public void Close()
    {
        if (!isOpen)
            return;
        isOpen = false;
        if (_pausedPlay)
        {
            GenericPauseMenuController.menuIsOpen = false;
            LevelController.PauseToggle.Raise(false);
        }
        panel.Hide(null);
    }
}
