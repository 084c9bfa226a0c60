/*
 * Steps through a list of scene objects, one for each performed Newaction, once Start has enabled
 * the component's own action set. The field currentIndex marks the object to switch off next, so
 * it must stay a valid index when the list is replaced.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;

namespace Twinreach.Input;

/// <summary>Each Space ("New action") switches off the current object of a list and switches on the next, wrapping round.</summary>
public sealed class SpaceToCycleToggle : Component
{
    public SceneObject[] thingsToToggle = Array.Empty<SceneObject>();
    public int currentIndex;
    public HandMovementInputActions inputActions = null!;

    protected override void Awake() => inputActions = new HandMovementInputActions();

    protected override void Start()
    {
        PlatformServices.Display.SetFullscreen();
        inputActions.Enable();
        inputActions.SteamTrailer.Newaction.performed += OnNewAction;
    }

    private void OnNewAction(InputAction.CallbackContext context)
    {
        if (thingsToToggle.Length == 0)
            return;
        thingsToToggle[currentIndex].SetActive(false);
        // With three objects the index runs 0, 1, 2, then (2 + 1) % 3 = 0.
        currentIndex = (currentIndex + 1) % thingsToToggle.Length;
        thingsToToggle[currentIndex].SetActive(true);
    }
}
