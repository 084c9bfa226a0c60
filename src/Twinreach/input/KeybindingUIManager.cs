/*
 * Switches an overlay on and off around a key rebinding and sets its label; RebindElement shows it
 * before the rebinding starts and hides it on completion or cancel.
 */
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Input;

/// <summary>The key-binding panel's overlay that asks the player for input while a rebinding runs.</summary>
public sealed class KeybindingUIManager : Component
{
    public const string WaitingText = "Waiting for Input...";
    public const string InUseText = "Input in use, try another button";

    public SceneObject waitingForInputOverlay = null!;
    public Label waitingForInputText = null!;

    public void ShowWaitingForInputOverlay()
    {
        waitingForInputOverlay.SetActive(true);
        // Set on every showing, so an in-use message from an earlier rebinding does not reappear.
        waitingForInputText.Text = WaitingText;
    }

    public void ShowInputInUseMessage() => waitingForInputText.Text = InUseText;

    public void HideWaitingForInputOverlay() => waitingForInputOverlay.SetActive(false);
}
