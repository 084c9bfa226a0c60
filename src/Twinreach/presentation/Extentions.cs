using System.Text;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;

namespace Twinreach.Presentation;

/// <summary>Small helpers shared by the presentation components.</summary>
public static class Extentions
{
    public const string EmptyListError = "List is empty :'(";

    /// <summary>A uniformly chosen element; an empty list fails the operation that asked.</summary>
    public static T GetRandom<T>(IReadOnlyList<T> list)
    {
        if (list.Count == 0)
            throw new InvalidOperationException(EmptyListError);
        return list[GameRandom.Next(list.Count)];
    }

    /// <summary><paramref name="str"/> with every white-space character removed, inside as well as at its ends.</summary>
    public static string RemoveWhitespace(string str)
    {
        var result = new StringBuilder(str.Length);
        foreach (char c in str)
            if (!char.IsWhiteSpace(c))
                result.Append(c);
        return result.ToString();
    }

    /// <summary>
    /// Squashes the item (wider, lower), stretches it (narrower, taller) and brings it back to
    /// <paramref name="originalScale"/>, as one sequence tagged <paramref name="tweenId"/>;
    /// with <paramref name="loop"/> it repeats forever. The z scale is never touched.
    /// </summary>
    public static Sequence DoSquashStretch(SceneObject item, Vec3 originalScale, float squashDuration, float stretchDuration,
        float strength, bool loop, string tweenId)
    {
        var tweens = item.Scene.Tweens;
        Tween ScaleXY(float x, float y, float duration) =>
            tweens.To(() => item.LocalScale.XY, v => item.LocalScale = new Vec3(v.X, v.Y, item.LocalScale.Z), new Vec2(x, y), duration);

        var sequence = tweens.CreateSequence();
        sequence.Append(ScaleXY(originalScale.X * strength, originalScale.Y / strength, squashDuration));
        sequence.Append(ScaleXY(originalScale.X / strength, originalScale.Y * strength, stretchDuration));
        sequence.Append(ScaleXY(originalScale.X, originalScale.Y, squashDuration));
        sequence.SetId(tweenId).SetTarget(item);
        if (loop)
            sequence.SetLoops(-1, LoopType.Restart);
        return sequence;
    }

    /// <summary>
    /// The content position that brings <paramref name="child"/>, an element of the scroll view's
    /// content, into view: minus the sum of the viewport's and the child's local positions.
    /// </summary>
    public static Vec2 GetSnapToPositionToBringChildIntoView(ScrollView instance, RectTransform child)
    {
        instance.ForceLayoutUpdate();
        var viewport = instance.Viewport.AnchoredPosition;
        var local = child.AnchoredPosition;
        return new Vec2(0 - (viewport.X + local.X), 0 - (viewport.Y + local.Y));
    }
}
