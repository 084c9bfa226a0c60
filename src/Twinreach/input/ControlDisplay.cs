using Twinreach.Engine.Scenes;

namespace Twinreach.Input;

/// <summary>Shows the control hints of the device in use: the gamepad's or the keyboard's.</summary>
public sealed class ControlDisplay : Component
{
    public SceneObject Gamepad = null!;
    public SceneObject Keyboard = null!;

    protected override void Awake() => InputMethodController.ControlInputChanged.Subscribe(Refresh);

    protected override void OnDestroy() => InputMethodController.ControlInputChanged.Unsubscribe(Refresh);

    protected override void Start() => Refresh();

    private void Refresh()
    {
        bool pad = InputMethodController.PlayerUsingController;
        Gamepad.SetActive(pad);
        Keyboard.SetActive(!pad);
    }
}
