using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;

namespace Twinreach.Input;

/// <summary>
/// Keyboard and gamepad control of the menus: while a menu is open, the menu-movement keys and
/// sticks move the selection along the buttons' explicit navigation links (so a button that is
/// not interactable is skipped where the links say so), and Enter, Space or (A) presses the
/// selected button.
/// </summary>
public sealed class MenuNavigator : Component
{
    /// <summary>The button selected when a menu opens.</summary>
    public Func<Button?> firstSelected = () => null;
    public HandMovementInputActions inputActions = new();

    [ThreadStatic] private static Button? t_selected;

    /// <summary>The selected button, shown highlighted; null when nothing is selected.</summary>
    public static Button? Selected
    {
        get => t_selected is { IsActiveAndEnabled: true } button ? button : null;
        set => t_selected = value;
    }

    private Vec2 _previous;
    private bool _wasOpen;

    protected override void OnEnable()
    {
        inputActions.Enable();
        inputActions.GameControl.Accept.performed += OnSubmit;
    }

    protected override void OnDisable()
    {
        inputActions.GameControl.Accept.performed -= OnSubmit;
        inputActions.Disable();
    }

    protected override void OnDestroy() => inputActions.Dispose();

    protected override void Update()
    {
        var before = Selected;
        Navigate();
        if (Selected != before)
            Scene.MarkDirty();
    }

    private void Navigate()
    {
        bool open = GenericPauseMenuController.menuIsOpen;
        if (open && !_wasOpen)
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

    private void OnSubmit(InputAction.CallbackContext context)
    {
        if (GenericPauseMenuController.menuIsOpen && Selected is { } button)
            button.Click();
    }
}
