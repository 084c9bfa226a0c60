using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Presentation;

namespace Twinreach.Input;

/// <summary>
/// Follows what the player plays with, for the on-screen arrows' auto mode: a touch anywhere or a
/// mouse press on the board brings the arrows in; a key or a gamepad that moves a hand takes them
/// away again. Whenever that changes what the arrows should do, the level flow is told.
/// </summary>
public sealed class ArrowsAutoShow : Component
{
    public LevelController controller = null!;
    public PlayLayout layout = null!;

    private HandMovementInputActions _actions = null!;
    private bool _mouseWasDown, _touchWasDown;
    private bool _shown;

    protected override void Awake() => _actions = new HandMovementInputActions();

    protected override void OnEnable() => _actions.Enable();

    protected override void OnDisable() => _actions.Disable();

    protected override void OnDestroy() => _actions.Dispose();

    protected override void Start() => _shown = OnScreenArrows.Wanted;

    protected override void Update()
    {
        var input = InputSystem.Current;
        bool mouseDown = input.Mouse.LeftButton;
        var (_, _, touching) = input.Touchscreen.GetTouch(0);
        if (touching && !_touchWasDown)
            OnScreenArrows.PointerInUse = true;
        if (mouseDown && !_mouseWasDown && OnBoard(input.Mouse.Position))
            OnScreenArrows.PointerInUse = true;
        (_mouseWasDown, _touchWasDown) = (mouseDown, touching);

        // The movement actions hear only keys and gamepads: the arrows send their moves directly.
        if (!GenericPauseMenuController.menuIsOpen
            && (_actions.Movement.LeftMovement.ReadValue<Vec2>() != Vec2.Zero || _actions.Movement.RightMovement.ReadValue<Vec2>() != Vec2.Zero))
            OnScreenArrows.PointerInUse = false;

        bool wanted = OnScreenArrows.Wanted;
        if (wanted == _shown)
            return;
        _shown = wanted;
        controller.RefreshArrows();
    }

    private bool OnBoard(Vec2 pixel)
    {
        var board = layout.Board;
        return board.Width > 0 && pixel.X >= board.X && pixel.X < board.X + board.Width && pixel.Y >= board.Y && pixel.Y < board.Y + board.Height;
    }
}
