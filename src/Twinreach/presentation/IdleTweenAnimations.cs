/*
 * Runs up to three independent tweens on each object in a list, chosen by the three active flags.
 * Start makes the tween ids unique, fills an empty list with the component's own object and may
 * launch AnimateList, which hands each item and its delay to Swing, Pulse and PeriodicPunch. Swing
 * and PeriodicPunch carry on from completion callbacks, so they check again that the item still
 * exists. OnDestroy stops tweens by id, so AnimateList must run after Start has settled the ids.
 */
using Twinreach.Core;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;

namespace Twinreach.Presentation;

/// <summary>
/// Keeps items gently moving while they sit on screen: a rotation swing, a pulse, and a punch
/// every few seconds. Item i starts <see cref="delayBetweenAnimations"/> × i later than item 0.
/// All items of one component share its three tween ids, and destroying the component stops them.
/// </summary>
public sealed class IdleTweenAnimations : Component
{
    public bool rotateActive;
    public float rotateAmount = 45f;
    public float rotateDuration = 1f;
    public Ease rotationEase = Ease.InOutBack;
    public bool pulseActive;
    public float scaleAmount = 1.5f;
    public float pulseDuration = 0.5f;
    public Ease pulseEase = Ease.InOutBack;
    public bool delayedPunchScaleActive;
    public float delayedPunchScaleScaleAmount = 1.1f;
    public float delayedPunchScaleDuration = 0.1f;
    public float delayedPunchScaleDelayAmount = 2f;
    public List<SceneObject> animationList = new();
    public float delayBetweenAnimations;
    public bool startOnAwake = true;
    public string m_PulseTweenId = "pulseTween_";
    public string m_PunchScaleTweenId = "punchScaleTween_";
    public string m_RotateTweenId = "rotateTween_";

    protected override void Start()
    {
        // The suffix keeps this component's ids apart from those of others, so that killing by id
        // in OnDestroy does not stop their animations.
        m_PulseTweenId += TweenIds.RandomSuffix();
        m_PunchScaleTweenId += TweenIds.RandomSuffix();
        m_RotateTweenId += TweenIds.RandomSuffix();
        if (animationList.Count == 0)
            animationList.Add(GameObject);
        if (startOnAwake)
            AnimateList();
    }

    protected override void OnDestroy()
    {
        Scene.Tweens.Kill(m_PulseTweenId);
        Scene.Tweens.Kill(m_PunchScaleTweenId);
        Scene.Tweens.Kill(m_RotateTweenId);
    }

    /// <summary>Starts the configured animations on every item; calling it again starts a second set.</summary>
    public void AnimateList()
    {
        for (int index = 0; index < animationList.Count; index++)
        {
            var item = animationList[index];
            float delay = delayBetweenAnimations * index;
            if (rotateActive) Swing(item, delay);
            if (pulseActive) Pulse(item, delay);
            if (delayedPunchScaleActive) PeriodicPunch(item, delay);
        }
    }

    private static bool Missing(SceneObject? item) => item is null || item.IsDestroyed;

    private void Swing(SceneObject item, float delay)
    {
        if (Missing(item))
            return;
        // This first turn to -rotateAmount starts at once; only the endless swing that follows
        // waits for the delay. With 45, the yoyo then runs between -45 and 45.
        item.TweenRotateZ(-rotateAmount, rotateDuration).SetEase(rotationEase).SetId(m_RotateTweenId).OnComplete(() =>
        {
            if (Missing(item))
                return;
            item.TweenRotateZ(rotateAmount, rotateDuration).SetEase(rotationEase).SetLoops(-1, LoopType.Yoyo)
                .SetId(m_RotateTweenId).SetDelay(delay);
        });
    }

    private void Pulse(SceneObject item, float delay)
    {
        if (Missing(item))
            return;
        // The target is relative to the scale at the time of the call: at 1.5, an item of scale 2
        // pulses between 2 and 3.
        var target = item.LocalScale * scaleAmount;
        item.TweenScale(target, pulseDuration).SetLoops(-1, LoopType.Yoyo).SetId(m_PulseTweenId).SetEase(pulseEase).SetDelay(delay);
    }

    private void PeriodicPunch(SceneObject item, float delay)
    {
        if (Missing(item))
            return;
        float amount = delayedPunchScaleScaleAmount;
        // Each completion schedules the next punch with the same item delay. With the default
        // timings and a delay of 1, every punch waits 2 + 1 seconds and lasts 0.1, so later items
        // also punch less often.
        item.PunchScale(new Vec3(amount, amount, amount), delayedPunchScaleDuration, 1, 1f)
            .SetId(m_PunchScaleTweenId)
            .SetDelay(delayedPunchScaleDelayAmount + delay)
            .OnComplete(() => PeriodicPunch(item, delay));
    }
}
