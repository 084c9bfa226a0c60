using Twinreach.Core;
using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;

namespace Twinreach.Input;

/// <summary>
/// Tells whether the player last used the keyboard or a gamepad, and announces each change so
/// the control hints can follow. Mouse and touch change nothing, nor do
/// the on-screen buttons that stand for gamepad buttons. Every start begins in keyboard
/// state.
/// </summary>
public sealed partial class InputMethodController : Component
{
    /// <summary>Raised whenever <see cref="PlayerUsingController"/> changes, and once before the controller's first frame.</summary>
    public static readonly GameEvent ControlInputChanged = new(nameof(ControlInputChanged));

    /// <summary>True while the player is taken to be using a gamepad.</summary>
    public static bool PlayerUsingController
    {
        get => GameState.Current.playerUsingController;
        set => GameState.Current.playerUsingController = value;
    }

    public HandMovementInputActions inputActions = null!;

    protected override void Awake() => inputActions = new HandMovementInputActions();

    protected override void OnEnable()
    {
        inputActions.Enable();
        inputActions.ControllerCheck.Keyboard.performed += OnKeyboard;
        inputActions.ControllerCheck.Gamepad.performed += OnGamepad;
    }

    protected override void OnDisable()
    {
        inputActions.Disable();
        inputActions.ControllerCheck.Keyboard.performed -= OnKeyboard;
        inputActions.ControllerCheck.Gamepad.performed -= OnGamepad;
    }

    protected override void OnDestroy() => inputActions.Dispose();

    protected override void Start() => ControlInputChanged.Raise();

    private void OnKeyboard(Engine.Input.InputAction.CallbackContext context) => KeyboardUsed();

    // An on-screen button writes to a gamepad control of the on-screen device; the mouse or the
    // finger that tapped it is no gamepad, so the hints stay as they are.
    private void OnGamepad(Engine.Input.InputAction.CallbackContext context)
    {
        if (!context.control.device.IsOnScreen)
            GamepadUsed();
    }

    /// <summary>A key was pressed.</summary>
    public void KeyboardUsed()
    {
        bool was = PlayerUsingController;
        PlayerUsingController = false;
        if (was)
            ControlInputChanged.Raise();
    }

    /// <summary>A gamepad button or stick was used.</summary>
    public void GamepadUsed()
    {
        bool was = PlayerUsingController;
        PlayerUsingController = true;
        if (!was)
            ControlInputChanged.Raise();
    }
}
