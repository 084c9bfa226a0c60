using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Input;

/// <summary>
/// The key-binding panel's overlay that asks the player for input while a rebinding runs, and
/// the warning shown when a key just bound also serves another action, with a button that swaps
/// them: the other action takes the key the changed one had before.
/// </summary>
public sealed class KeybindingUIManager : Component
{
    public const string WaitingText = "Waiting for Input...";
    public const string InUseText = "Input in use, try another button";

    public SceneObject waitingForInputOverlay = null!;
    public Label waitingForInputText = null!;
    /// <summary>Every row of the panel, to look for a key bound twice.</summary>
    public List<RebindElement> rows = new();
    /// <summary>The warning line and its swap button, shown together.</summary>
    public Label sharedKeyText = null!;
    public Button swapButton = null!;

    private (RebindElement Row, int Index, string Path)? _swap;

    public void ShowWaitingForInputOverlay()
    {
        DismissSharedKey();
        waitingForInputOverlay.SetActive(true);
        waitingForInputText.Text = WaitingText;
    }

    public void ShowInputInUseMessage() => waitingForInputText.Text = InUseText;

    public void HideWaitingForInputOverlay() => waitingForInputOverlay.SetActive(false);

    /// <summary>The warning's text while a key serves two actions, or null.</summary>
    public string? SharedKeyWarning => _swap is null ? null : sharedKeyText.Text;

    /// <summary>
    /// After binding <paramref name="index"/> of <paramref name="changed"/> got a new key: if
    /// another binding of the panel answers to the same key, warns and offers to give that one
    /// <paramref name="replacedPath"/>, the key the changed binding had before.
    /// </summary>
    public void CheckForSharedKey(RebindElement changed, int index, string replacedPath, string replacedName)
    {
        DismissSharedKey();
        string path = changed.PathOf(index);
        foreach (var row in rows)
            for (int other = 0; other < row.SlotCount; other++)
            {
                if (row == changed && other == index || !string.Equals(row.PathOf(other), path, StringComparison.OrdinalIgnoreCase))
                    continue;
                _swap = (row, other, replacedPath);
                string what = row == changed ? "its other binding" : row.displayName;
                sharedKeyText.Text = $"{changed.KeyName(index)} is also {what}; swap, and {what} takes {replacedName}";
                sharedKeyText.GameObject.SetActive(true);
                swapButton.GameObject.SetActive(true);
                // A keyboard or gamepad player is taken to the offer: Enter swaps, an arrow moves on.
                swapButton.SelectOnUp ??= MenuNavigator.Selected;
                MenuNavigator.Selected = swapButton;
                return;
            }
    }

    /// <summary>The swap button: the other binding takes the key the changed one had.</summary>
    public void Swap()
    {
        if (_swap is { } swap)
            swap.Row.SetBinding(swap.Index, swap.Path);
        if (MenuNavigator.Selected == swapButton)
            MenuNavigator.Selected = swapButton.SelectOnUp;
        DismissSharedKey();
    }

    public void DismissSharedKey()
    {
        _swap = null;
        if (sharedKeyText is not null)
            sharedKeyText.GameObject.SetActive(false);
        if (swapButton is not null)
            swapButton.GameObject.SetActive(false);
    }
}
