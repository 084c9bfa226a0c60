/*
 * Each slider change goes through one setter, which applies the value to both clusters, stores it
 * and calls MakeBackgroundSeeThrough. Awake replays stored values through the same setters, so
 * loading and dragging share one path. MakeBackgroundSeeThrough and Update share makeBgOpaqueTimer
 * and bgIsSeeThrough: the first fades the controls out and restarts the countdown, the second runs
 * it down and fades them back.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Input;

/// <summary>
/// Lets the player scale the two on-screen arrow clusters and move them up or down, keeps both
/// settings, and makes the controls see-through while they are being adjusted, turning them back
/// a moment after the last change.
/// </summary>
public sealed class MobileControlsScaleController : Component
{
    public const string ControlScaleKey = "controlScale";
    public const string ControlVertPosKey = "controlVertPos";
    private const float FadeSeconds = 0.3f;

    public RectTransform leftControls = null!;
    public RectTransform rightControls = null!;
    public Slider scaleSlider = null!;
    public Slider verticalPosSlider = null!;
    public HideShowRectTransform? leftHideShow;
    public HideShowRectTransform? rightHideShow;
    public Image? backgroundOverlay;
    public Rgba backgroundDefaultColor = new(0, 0, 0, 0.35f);
    public Rgba backgroundSeeThroughColor = new(0, 0, 0, 0.1f);
    public List<Image> buttons = new();
    public Rgba buttonDefaultColor = new(1, 1, 1, 0.85f);
    public Rgba buttonSeeThroughColor = new(1, 1, 1, 0.3f);
    public float makeBgOpaqueTimerInit = 2f;
    /// <summary>
    /// Seconds left until the fade back; it counts down only while bgIsSeeThrough is true.
    /// </summary>
    public float makeBgOpaqueTimer;
    public bool bgIsSeeThrough;

    protected override void Awake()
    {
        scaleSlider.OnValueChanged += SetControlsScale;
        verticalPosSlider.OnValueChanged += SetControlsVerticalPos;
        var preferences = PlatformServices.Preferences;
        // Without a stored value the setter is not called, so the clusters keep the scale and
        // height they were set up with. A restored value is written back unchanged and also starts
        // the see-through phase.
        if (preferences.HasKey(ControlScaleKey))
            SetControlsScale(preferences.GetFloat(ControlScaleKey));
        if (preferences.HasKey(ControlVertPosKey))
            SetControlsVerticalPos(preferences.GetFloat(ControlVertPosKey));
    }

    protected override void OnDestroy()
    {
        scaleSlider.RemoveAllListeners();
        verticalPosSlider.RemoveAllListeners();
    }

    public void SetControlsScale(float setTo)
    {
        var scale = new Vec3(setTo, setTo, setTo);
        leftControls.GameObject.LocalScale = scale;
        rightControls.GameObject.LocalScale = scale;
        PlatformServices.Preferences.SetFloat(ControlScaleKey, setTo);
        MakeBackgroundSeeThrough();
    }

    public void SetControlsVerticalPos(float setTo)
    {
        // Only Y is replaced, so each cluster keeps its own horizontal place.
        leftControls.AnchoredPosition = leftControls.AnchoredPosition with { Y = setTo };
        rightControls.AnchoredPosition = rightControls.AnchoredPosition with { Y = setTo };
        // The clusters slide away and back: they must come back at the new height.
        if (leftHideShow is not null)
            leftHideShow.visiblePosition = leftHideShow.visiblePosition with { Y = setTo };
        if (rightHideShow is not null)
            rightHideShow.visiblePosition = rightHideShow.visiblePosition with { Y = setTo };
        PlatformServices.Preferences.SetFloat(ControlVertPosKey, setTo);
        MakeBackgroundSeeThrough();
    }

    public void MakeBackgroundSeeThrough()
    {
        // Restarted on each call, before the early return, so continued dragging postpones the
        // fade back: with 2 seconds, changes at 0 and 1.5 bring the default colours back from
        // about 3.5.
        makeBgOpaqueTimer = makeBgOpaqueTimerInit;
        if (bgIsSeeThrough)
            return;
        // The flag lets only the first change of a run start the fade; otherwise each slider step
        // would start the tweens again.
        bgIsSeeThrough = true;
        FadeTo(backgroundSeeThroughColor, buttonSeeThroughColor);
    }

    protected override void Update()
    {
        if (!bgIsSeeThrough)
            return;
        makeBgOpaqueTimer -= DeltaTime;
        if (makeBgOpaqueTimer > 0)
            return;
        makeBgOpaqueTimer = makeBgOpaqueTimerInit;
        // Clearing the flag lets the next change fade the controls out again.
        bgIsSeeThrough = false;
        FadeTo(backgroundDefaultColor, buttonDefaultColor);
    }

    private void FadeTo(Rgba background, Rgba button)
    {
        backgroundOverlay?.TweenColor(background, FadeSeconds);
        foreach (var image in buttons)
            image.TweenColor(button, FadeSeconds);
    }
}
