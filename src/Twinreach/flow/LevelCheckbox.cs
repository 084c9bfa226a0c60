using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>One level's tick mark: it springs in when the level is solved and then runs a callback.</summary>
public sealed class LevelCheckbox : Component
{
    public RectTransform tick = null!;
    public Image tickImage = null!;
    public Action? callback;

    /// <summary>Shows the mark with its animation, then runs <paramref name="onDone"/> 1.5 s after the call.</summary>
    public void AddTick(Action onDone)
    {
        tick.GameObject.PunchScale(Vec3.One, 0.5f, 1, 1f);
        tickImage.TweenFade(1f, 0.5f).OnComplete(() => DelayCallback(onDone));
    }

    public void DelayCallback(Action onDone)
    {
        callback = onDone;
        Invoke(DoCallback, 1f);
    }

    public void DoCallback() => callback?.Invoke();

    public void RemoveTick() => tickImage.TweenFade(0f, 0.1f);
}
