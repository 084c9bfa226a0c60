using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Input;

/// <summary>
/// One row of the key-binding panel: an action with its first two bindings. Either can be
/// replaced by the next key or button the player presses (Escape or the gamepad's Start cancel,
/// the mouse is ignored), or reset to its default. A new binding is an override kept in memory;
/// overrides reach every copy of the action set, so the hands answer to the new key at once.
/// </summary>
public sealed class RebindElement : Component
{
    public InputAction inputAction = null!;
    public Label bindingOneText = null!;
    public Label bindingTwoText = null!;
    public KeybindingUIManager keybindingUIManager = null!;
    public RebindingOperation? m_RebindingOperation;

    protected override void Start() => ShowBindings();

    private void ShowBindings()
    {
        bindingOneText.Text = inputAction.GetBindingDisplayString(0);
        bindingTwoText.Text = inputAction.GetBindingDisplayString(1);
    }

    public void StartRebinding(int index)
    {
        inputAction.Disable();
        keybindingUIManager.ShowWaitingForInputOverlay();
        m_RebindingOperation = inputAction.PerformInteractiveRebinding(index)
            .WithControlsExcluding("<Mouse>")
            .OnMatchWaitForAnother(0.1f)
            .WithCancelingThrough("<Keyboard>/escape")
            .WithCancelingThrough("<Gamepad>/start")
            .OnComplete(_ => RebindComplete(index))
            .OnCancel(_ => RebindCanceled())
            .Start();
    }

    private void RebindComplete(int index)
    {
        m_RebindingOperation?.Dispose();
        m_RebindingOperation = null;
        foreach (var (action, part) in LinkedMovementParts(index))
            action.ApplyBindingOverride(part, inputAction.bindings[index].effectivePath);
        (index == 0 ? bindingOneText : bindingTwoText).Text = inputAction.GetBindingDisplayString(index);
        inputAction.Enable();
        keybindingUIManager.HideWaitingForInputOverlay();
    }

    private void RebindCanceled()
    {
        m_RebindingOperation?.Dispose();
        m_RebindingOperation = null;
        inputAction.Enable();
        keybindingUIManager.HideWaitingForInputOverlay();
    }

    public void ResetBinding(int index)
    {
        foreach (var (action, part) in LinkedMovementParts(index))
            action.RemoveBindingOverride(part);
        inputAction.RemoveBindingOverride(index);
        ShowBindings();
    }

    /// <summary>
    /// The hands read their movement composites, not the single-direction actions a row shows
    /// ("Left Up" is W and left stick up; "Left Movement" has W as its up part). So that a key
    /// rebound for one direction moves the hand, the same change goes to every part of the
    /// movement actions, in the same map, that the replaced binding's default control serves.
    /// </summary>
    private IEnumerable<(InputAction Action, int Part)> LinkedMovementParts(int index)
    {
        if (inputAction.actionMap.name != "Movement" || inputAction.type != InputActionType.Button)
            yield break;
        string defaultPath = inputAction.bindings[index].path;
        foreach (var action in inputAction.actionMap.actions)
        {
            if (action == inputAction || action.type != InputActionType.Value)
                continue;
            for (int part = 0; part < action.bindings.Count; part++)
                if (action.bindings[part].isPartOfComposite && action.bindings[part].path == defaultPath)
                    yield return (action, part);
        }
    }
}
