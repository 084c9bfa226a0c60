using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Input;

/// <summary>
/// Keeps a label's text naming the keys bound now (see <see cref="KeyNames"/>): it shows its
/// <see cref="Template"/> with the tokens filled in, again whenever a binding changes or, for a
/// label that follows the device in use, whenever the player takes up the gamepad or the keyboard.
/// </summary>
public sealed class BoundKeysLabel : Component
{
    public Label label = null!;
    /// <summary>True: always the gamepad's buttons; false: always the keyboard's; null: the device in use.</summary>
    public bool? gamepad;

    private string _template = "";
    private HandMovementInputActions? _actions;

    public string Template
    {
        get => _template;
        set
        {
            _template = value;
            Refresh();
        }
    }

    /// <summary>Shows <paramref name="template"/> on <paramref name="target"/>, naming the keys of the device in use.</summary>
    public static void Show(Label target, string template)
    {
        var bound = target.GetComponent<BoundKeysLabel>() ?? target.GameObject.AddComponent(new BoundKeysLabel { label = target });
        bound.Template = template;
    }

    protected override void Awake()
    {
        _actions = new HandMovementInputActions();
        InputBindingOverrides.Changed += Refresh;
        InputMethodController.ControlInputChanged.Subscribe(Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        InputBindingOverrides.Changed -= Refresh;
        InputMethodController.ControlInputChanged.Unsubscribe(Refresh);
        _actions?.Dispose();
        _actions = null;
    }

    private void Refresh()
    {
        if (_actions is null)
            return;
        label.Text = KeyNames.Expand(_template, _actions.asset, gamepad ?? InputMethodController.PlayerUsingController);
    }
}
