using Twinreach.Engine.Maths;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;

namespace Twinreach.Engine.Scenes;

/// <summary>
/// Tweens of the scene's own properties. Each tween is tagged with the object or component it
/// animates as its target, so destroying that object kills it and a rewind by target finds it.
/// </summary>
public static class TweenShortcuts
{
    public static Tween TweenAnchorPos(this RectTransform rect, Vec2 to, float duration) =>
        rect.Scene.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect);

    public static Tween TweenColor(this Image image, Rgba to, float duration) =>
        image.Scene.Tweens.To(() => image.Color, v => image.Color = v, to, duration).SetTarget(image);

    public static Tween TweenFade(this Image image, float alpha, float duration) =>
        image.Scene.Tweens.To(() => image.Alpha, v => image.Alpha = v, alpha, duration).SetTarget(image);

    public static Tween TweenFade(this Label label, float alpha, float duration) =>
        label.Scene.Tweens.To(() => label.Color.A, v => label.Color = label.Color.WithAlpha(v), alpha, duration).SetTarget(label);

    public static Tween TweenScale(this SceneObject obj, Vec3 to, float duration) =>
        obj.Scene.Tweens.To(() => obj.LocalScale, v => obj.LocalScale = v, to, duration).SetTarget(obj);

    public static Tween TweenPositionX(this SceneObject obj, float x, float duration) =>
        obj.Scene.Tweens.To(() => obj.Position.X, v => obj.Position = obj.Position with { X = v }, x, duration).SetTarget(obj);

    /// <summary>Turns the object about z to <paramref name="degrees"/> the shortest way.</summary>
    public static Tween TweenRotateZ(this SceneObject obj, float degrees, float duration) =>
        obj.Scene.Tweens.ToAngle(() => obj.LocalEulerAngles.Z, v => obj.LocalEulerAngles = obj.LocalEulerAngles with { Z = v }, degrees, duration)
            .SetTarget(obj);

    public static Tween PunchScale(this SceneObject obj, Vec3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        obj.Scene.Tweens.Punch(() => obj.LocalScale, v => obj.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(obj);

    /// <summary>Shakes the object's rotation and brings it back to where it was.</summary>
    public static Tween ShakeRotation(this SceneObject obj, float duration, Vec3 strength, int vibrato = 10, float randomness = 90f) =>
        obj.Scene.Tweens.Shake(() => obj.LocalEulerAngles, v => obj.LocalEulerAngles = v, duration, strength, vibrato, randomness).SetTarget(obj);
}
