using Twinreach.Core;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;

namespace Twinreach.Input;

/// <summary>
/// Keyboard and gamepad control of every screen and panel, in one place: while the pause menu, a
/// panel over it or level select is up, the panel on top owns the selection (each panel sets it
/// when it opens and gives it back when it closes, and <see cref="firstSelected"/> says where it
/// starts when nothing is selected); the menu-movement keys and sticks move it along the
/// buttons' explicit navigation links (so a button that is not interactable is skipped where the
/// links say so), and Enter, Space or (A) presses the selected button. Escape or (B) closing the
/// top panel only is the level controller's <c>CloseTopPanel</c>.
/// </summary>
public sealed class MenuNavigator : Component
{
    /// <summary>The button selected when a menu opens.</summary>
    public Func<Button?> firstSelected = () => null;
    public HandMovementInputActions inputActions = new();

    /// <summary>The selected button, shown highlighted; null when nothing is selected.</summary>
    public static Button? Selected
    {
        get => GameState.Current.selectedButton is { IsActiveAndEnabled: true } button ? button : null;
        set => GameState.Current.selectedButton = value;
    }

    private Vec2 _previous;
    private bool _wasOpen;

    // Tab and Shift+Tab step through the rows of the screen on top, whatever the menu's keys are.
    private const string TabActions = """
        { "name": "Focus", "maps": [ { "name": "Focus", "actions": [
          { "name": "Next", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/tab" } ] } ] } ] }
        """;

    private readonly InputActionAsset _tab = InputActionAsset.FromJson(TabActions);

    protected override void OnEnable()
    {
        inputActions.Enable();
        inputActions.GameControl.Accept.performed += OnSubmit;
        _tab.Enable();
        _tab.FindAction("Focus/Next", throwIfNotFound: true)!.performed += OnTab;
    }

    protected override void OnDisable()
    {
        inputActions.GameControl.Accept.performed -= OnSubmit;
        inputActions.Disable();
        _tab.FindAction("Focus/Next", throwIfNotFound: true)!.performed -= OnTab;
        _tab.Disable();
    }

    protected override void OnDestroy()
    {
        inputActions.Dispose();
        _tab.Dispose();
    }

    /// <summary>True when the key that drove <paramref name="context"/> is Tab: inside a menu it moves the focus and never closes it.</summary>
    public static bool IsTab(InputAction.CallbackContext context) => context.control?.name == "tab";

    private void OnTab(InputAction.CallbackContext context)
    {
        if (!IsOpen || Selected is null)
            return;
        var keyboard = InputSystem.Current.Keyboard;
        bool back = keyboard is not null && (keyboard.IsDown(Key.LeftShift) || keyboard.IsDown(Key.RightShift));
        Move(back ? Vec2.Up : Vec2.Down);
        Scene.MarkDirty();
    }

    protected override void Update()
    {
        var before = Selected;
        Navigate();
        if (Selected != before)
            Scene.MarkDirty();
    }

    private void Navigate()
    {
        bool open = IsOpen;
        if (open && (!_wasOpen || Selected is null))
            Selected = firstSelected();
        if (!open && _wasOpen)
            Selected = null;
        _wasOpen = open;
        if (!open)
            return;

        var value = inputActions.GameControl.MenuMovement.ReadValue<Vec2>();
        var direction = Math.Abs(value.X) > Math.Abs(value.Y) ? new Vec2(Math.Sign(value.X), 0) : new Vec2(0, Math.Sign(value.Y));
        if (value.Length < 0.5f)
            direction = Vec2.Zero;
        if (direction != _previous && direction != Vec2.Zero)
            Move(direction);
        _previous = direction;
    }

    private static void Move(Vec2 direction)
    {
        var from = Selected;
        if (from is null)
            return;
        var next = direction.Y > 0 ? from.SelectOnUp : direction.Y < 0 ? from.SelectOnDown : direction.X < 0 ? from.SelectOnLeft : from.SelectOnRight;
        // Step over buttons that cannot be used, in the same direction.
        for (int guard = 0; next is not null && !(next.Interactable && next.IsActiveAndEnabled) && guard < 32; guard++)
            next = direction.Y > 0 ? next.SelectOnUp : direction.Y < 0 ? next.SelectOnDown : direction.X < 0 ? next.SelectOnLeft : next.SelectOnRight;
        if (next is not null)
            Selected = next;
    }

    /// <summary>True while a screen that is driven by the selection is up: the pause menu (and its panels) or level select.</summary>
    public static bool IsOpen => GenericPauseMenuController.menuIsOpen || LevelController.inLevelSelect;

    private void OnSubmit(InputAction.CallbackContext context)
    {
        if (IsOpen && Selected is { } button)
            button.Click();
    }
}
