using Twinreach.Core;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;

namespace Twinreach.Presentation;

/// <summary>
/// A panel that slides between a visible position and a hidden one off one side of the view.
/// The hidden position is worked out once, when the panel is created, from the display's
/// resolution: two screens away, so the panel is out of sight whatever the window's shape.
/// </summary>
public sealed class HideShowRectTransform : Component
{
    public const string MissingHidePositionError = "No HiddenPosition or HidePosition set, suss it out m8.";

    public Vec2 visiblePosition;
    public HidePosition hidePosition = HidePosition.Bottom;
    public float animateTime = 0.5f;
    /// <summary>When set, the slide takes <see cref="animateTime"/> at the player's animation speed (a level transition does).</summary>
    public bool followsAnimationSpeed;
    public float showDelay;
    public float hideDelay;
    public Ease ease = Ease.OutQuad;
    public bool startHidden = true;
    public Vec2 m_HiddenPosition;
    public RectTransform? m_RectTransform;
    public string tweenId = "hideShowId_";

    protected override void Awake()
    {
        tweenId += TweenIds.RandomSuffix();
        m_RectTransform = GetComponent<RectTransform>();

        var (width, height) = PlatformServices.Display.CurrentResolution;
        switch (hidePosition)
        {
            case HidePosition.Top: m_HiddenPosition = new Vec2(0, 2 * height); break;
            case HidePosition.Bottom: m_HiddenPosition = new Vec2(0, -2 * height); break;
            case HidePosition.Left: m_HiddenPosition = new Vec2(-2 * width, 0); break;
            case HidePosition.Right: m_HiddenPosition = new Vec2(2 * width, 0); break;
        }
        if (m_HiddenPosition == Vec2.Zero)
            GameLog.Error(MissingHidePositionError);

        if (startHidden && m_RectTransform is not null)
            m_RectTransform.AnchoredPosition = m_HiddenPosition;
    }

    /// <summary>Slides the panel in; <paramref name="callback"/> runs once the slide has finished.</summary>
    public void Show(Action? callback)
    {
        ShowRequested = true;
        Slide(visiblePosition, showDelay, callback);
    }

    /// <summary>Slides the panel out; <paramref name="callback"/> runs once the slide has finished.</summary>
    public void Hide(Action? callback)
    {
        ShowRequested = false;
        Slide(m_HiddenPosition, hideDelay, callback);
    }

    /// <summary>True from a <see cref="Show"/> until the next <see cref="Hide"/>: the panel is in, or on its way.</summary>
    public bool ShowRequested { get; private set; }

    /// <summary>Whether the panel is at rest where it is shown.</summary>
    public bool IsShown => m_RectTransform is not null && m_RectTransform.AnchoredPosition == visiblePosition;

    private void Slide(Vec2 to, float delay, Action? callback)
    {
        // A panel that has not been created yet has no rectangle to move, and never calls back.
        if (m_RectTransform is null || Stage == LifeStage.Created)
            return;
        var tween = m_RectTransform.TweenAnchorPos(to, followsAnimationSpeed ? Core.AnimationSpeed.Scale(animateTime) : animateTime).SetId(tweenId).SetDelay(delay).SetEase(ease);
        if (callback is not null)
            tween.OnComplete(callback);
    }
}
