using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Input;

/// <summary>
/// One row of the key-binding panel: an action with its bindings (up to three). Any of them can be
/// replaced by the next key or button the player presses (Escape or the gamepad's Start cancel,
/// the mouse is ignored), or reset to its default. A new binding is an override kept in memory;
/// overrides reach every copy of the action set, so the hands answer to the new key at once.
/// </summary>
public sealed class RebindElement : Component
{
    public InputAction inputAction = null!;
    public Label bindingOneText = null!;
    public Label bindingTwoText = null!;
    /// <summary>The third binding's label, for an action that has three (undo: E, (B) and U); null shows two.</summary>
    public Label? bindingThreeText;
    public KeybindingUIManager keybindingUIManager = null!;
    public RebindingOperation? m_RebindingOperation;
    /// <summary>What the player calls the action ("undo"), for the warning when a key serves two.</summary>
    public string displayName = "";
    private string _replacedPath = "", _replacedName = "";

    protected override void Start() => ShowBindings();

    /// <summary>How many bindings the row shows and rebinds: the action's own, at most its labels.</summary>
    public int SlotCount => Math.Min(inputAction.bindings.Count, bindingThreeText is null ? 2 : 3);

    private Label? TextOf(int index) => index switch { 0 => bindingOneText, 1 => bindingTwoText, 2 => bindingThreeText, _ => null };

    /// <summary>Shows every binding again, as after a reset or a change made elsewhere (a preset, "defaults").</summary>
    public void ShowBindings()
    {
        for (int i = 0; i < 3; i++)
            if (TextOf(i) is { } text)
                text.Text = i < inputAction.bindings.Count ? inputAction.GetBindingDisplayString(i) : "";
    }

    public void StartRebinding(int index)
    {
        inputAction.Disable();
        _replacedPath = inputAction.bindings[index].effectivePath;
        _replacedName = inputAction.GetBindingDisplayString(index);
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
        string path = inputAction.bindings[index].effectivePath;
        foreach (var (action, part) in LinkedMovementParts(index))
            action.ApplyBindingOverride(part, path);
        TextOf(index)!.Text = inputAction.GetBindingDisplayString(index);
        inputAction.Enable();
        keybindingUIManager.HideWaitingForInputOverlay();
        keybindingUIManager.CheckForSharedKey(this, index, _replacedPath, _replacedName);
    }

    /// <summary>The path binding <paramref name="index"/> answers to now.</summary>
    public string PathOf(int index) => inputAction.bindings[index].effectivePath;

    /// <summary>The key or button of binding <paramref name="index"/>, as the player reads it.</summary>
    public string KeyName(int index) => inputAction.GetBindingDisplayString(index);

    /// <summary>Gives binding <paramref name="index"/> a new key or button, as a rebinding would.</summary>
    public void SetBinding(int index, string path)
    {
        inputAction.ApplyBindingOverride(index, path);
        foreach (var (action, part) in LinkedMovementParts(index))
            action.ApplyBindingOverride(part, path);
        TextOf(index)!.Text = inputAction.GetBindingDisplayString(index);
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
        keybindingUIManager.DismissSharedKey();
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
    private IEnumerable<(InputAction Action, int Part)> LinkedMovementParts(int index) => LinkedMovementParts(inputAction, index);

    /// <summary>The movement composites' parts that follow binding <paramref name="index"/> of a single-direction action.</summary>
    public static IEnumerable<(InputAction Action, int Part)> LinkedMovementParts(InputAction inputAction, int index)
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
