using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Input;

namespace Twinreach.Presentation;

/// <summary>
/// One-hand mode on screen and at the switch key: the switch key (Q, or the gamepad's left
/// shoulder) selects the other hand while playing; a diamond marks the selected hand on the board
/// and the control hints name the hand the direction keys move now.
/// </summary>
public sealed class SelectedHandMarker : Component
{
    public LevelController controller = null!;
    /// <summary>The mark on the board, a label on a world-space canvas.</summary>
    public Label marker = null!;
    /// <summary>The keyboard's and the gamepad's control hints.</summary>
    public BoundKeysLabel keyboardHints = null!, gamepadHints = null!;

    private HandMovementInputActions _actions = null!;

    protected override void Awake() => _actions = new HandMovementInputActions();

    protected override void OnEnable()
    {
        _actions.GameControl.Enable();
        _actions.GameControl.SwitchHand.performed += OnSwitch;
        OneHandMode.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        _actions.GameControl.SwitchHand.performed -= OnSwitch;
        _actions.GameControl.Disable();
        OneHandMode.Changed -= Refresh;
    }

    protected override void OnDestroy() => _actions.Dispose();

    private void OnSwitch(Engine.Input.InputAction.CallbackContext context)
    {
        if (OneHandMode.On && !GenericPauseMenuController.menuIsOpen && controller.CurrentLevel is not null)
            OneHandMode.Switch();
    }

    private void Refresh()
    {
        string side = OneHandMode.LeftSelected ? "left" : "right";
        keyboardHints.Template = OneHandMode.On ? GameSceneBuilder.OneHandKeyboardHintText.Replace("{selected}", side) : GameSceneBuilder.KeyboardHintText;
        gamepadHints.Template = OneHandMode.On ? GameSceneBuilder.OneHandGamepadHintText.Replace("{selected}", side) : GameSceneBuilder.GamepadHintText;
        Scene?.MarkDirty();
    }

    protected override void Update()
    {
        var level = controller.CurrentLevel;
        bool show = OneHandMode.On && level is not null && !LevelController.inLevelSelect;
        string text = show ? "◇" : "";
        if (show)
        {
            var hand = OneHandMode.LeftSelected ? level!.handLeft : level!.handRight;
            var corner = level.handTilemap.CellToWorld(hand.currentHandPos);
            var at = new Vec3(corner.X + 0.5f, corner.Y + 0.5f, 0);
            if (marker.GameObject.Parent!.Position != at)
            {
                marker.GameObject.Parent!.Position = at;
                Scene.MarkDirty();
            }
            var colour = BoardPalette.Current.HintColour(OneHandMode.LeftSelected);
            if (marker.Color != colour)
                marker.Color = colour;
        }
        if (marker.Text != text)
        {
            marker.Text = text;
            Scene.MarkDirty();
        }
    }
}
