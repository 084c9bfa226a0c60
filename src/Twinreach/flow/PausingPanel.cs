using Twinreach.Core;
using Twinreach.Engine.Scenes;
using Twinreach.Input;
using Twinreach.Presentation;

namespace Twinreach.Flow;

/// <summary>
/// Opens and closes a panel over the game: the keys, the sound or the achievements. While one is open,
/// play is paused as under the pause menu: the hands and the undo stack ignore their input.
/// </summary>
public sealed class PausingPanel : Component
{
    public HideShowRectTransform panel = null!;
    /// <summary>The panel's own copy of the actions, made with the panel so rows that rebind keys can be wired to them.</summary>
    public HandMovementInputActions? inputActions;
    public bool isOpen;
    /// <summary>While true the panel is in the middle of something (a rebinding) and Escape leaves it open.</summary>
    public Func<bool> busy = () => false;

    private static List<PausingPanel> OpenPanels => GameState.Current.openPanels;

    /// <summary>Forgets every panel open in this game session, as a new scene starts with none.</summary>
    public static void ForgetOpenPanels() => OpenPanels.Clear();

    /// <summary>The panel opened last and still open, or null.</summary>
    public static PausingPanel? TopOpen => OpenPanels.Count > 0 ? OpenPanels[^1] : null;

    /// <summary>True while any panel is open in this game session.</summary>
    public static bool AnyOpen => OpenPanels.Count > 0;

    /// <summary>
    /// Escape or Start closes the panel opened last instead of the menu under it; false when no
    /// panel is open. A busy panel stays open and still counts as handled.
    /// </summary>
    public static bool CloseOpenPanel()
    {
        if (OpenPanels is not { Count: > 0 } open)
            return false;
        var top = open[^1];
        if (!top.busy())
            top.Close();
        return true;
    }
    /// <summary>The button a keyboard or gamepad starts on when the panel opens; the menu's selection comes back on close.</summary>
    public Engine.UI.Button? firstSelected;
    private Engine.UI.Button? _selectedBefore;

    protected override void OnDestroy()
    {
        OpenPanels.Remove(this);
        inputActions?.Dispose();
    }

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
        OpenPanels.Add(this);
        _pausedPlay = !GenericPauseMenuController.menuIsOpen;
        if (_pausedPlay)
        {
            GenericPauseMenuController.menuIsOpen = true;
            LevelController.PauseToggle.Raise(true);
        }
        if (firstSelected != null)
        {
            _selectedBefore = MenuNavigator.Selected;
            MenuNavigator.Selected = firstSelected;
        }
        panel.Show(null);
    }

    public void Close()
    {
        if (!isOpen)
            return;
        isOpen = false;
        OpenPanels.Remove(this);
        if (_pausedPlay)
        {
            GenericPauseMenuController.menuIsOpen = false;
            LevelController.PauseToggle.Raise(false);
        }
        if (firstSelected != null)
            MenuNavigator.Selected = _selectedBefore;
        panel.Hide(null);
    }
}
