/*
 * Listens for Newaction on its own action set from Start onwards and inverts each listed object's
 * own active flag.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;

namespace Twinreach.Input;

/// <summary>Each Space ("New action") flips the active state of every object of a list.</summary>
public sealed class SpaceToTurnOnOff : Component
{
    public SceneObject[] thingsToToggle = Array.Empty<SceneObject>();
    public HandMovementInputActions inputActions = null!;

    protected override void Awake() => inputActions = new HandMovementInputActions();

    protected override void Start()
    {
        inputActions.Enable();
        inputActions.SteamTrailer.Newaction.performed += OnNewAction;
    }

    private void OnNewAction(InputAction.CallbackContext context)
    {
        // Objects flip independently, so a mixed list stays mixed: on, off becomes off, on.
        foreach (var thing in thingsToToggle)
            thing.SetActive(!thing.ActiveSelf);
    }
}
