/*
 * Stops or resumes the drifting shapes by setting their speed to 0 or 1. Start restores a stored
 * "off", and ToggleBackgroundAnimation flips the flag and calls SwitchOff or SwitchOn, which
 * change label, speed and preference together.
 */
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Presentation;

/// <summary>The pause menu's switch for the moving background; the choice is kept between launches.</summary>
public sealed class BackgroundAnimationController : Component
{
    /// <summary>
    /// The label names what the next press does, so the enable text shows while the animation is
    /// off.
    /// </summary>
    public const string EnableLabel = "enable\nbackground\nanimation";
    public const string DisableLabel = "disable\nbackground\nanimation";

    public Label? buttonText;
    public DriftingShapes animator = null!;
    public bool backgroundAnimsDisabled;
    public string playerPrefKey = "backgroundAnimDisabled";

    protected override void Start()
    {
        // Only the key's presence counts, not its value: a stored 0 would also mean disabled, so
        // SwitchOn has to delete the key.
        backgroundAnimsDisabled = PlatformServices.Preferences.HasKey(playerPrefKey);
        if (backgroundAnimsDisabled)
            SwitchOff();
    }

    public void ToggleBackgroundAnimation()
    {
        bool wasDisabled = backgroundAnimsDisabled;
        backgroundAnimsDisabled = !backgroundAnimsDisabled;
        if (wasDisabled)
            SwitchOn();
        else
            SwitchOff();
    }

    private void SwitchOff()
    {
        if (buttonText != null)
            buttonText.Text = EnableLabel;
        animator.Speed = 0f;
        PlatformServices.Preferences.SetInt(playerPrefKey, 1);
    }

    private void SwitchOn()
    {
        if (buttonText != null)
            buttonText.Text = DisableLabel;
        animator.Speed = 1f;
        PlatformServices.Preferences.DeleteKey(playerPrefKey);
    }
}
