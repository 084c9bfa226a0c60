using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// One level's tick mark: it springs in when the level is done and then runs a callback. Its colour
/// tells how: green for solved, amber for skipped, grey for done before records were kept.
/// </summary>
public sealed class LevelCheckbox : Component
{
    public enum Mark { Solved, Skipped, Done }

    public static Rgba ColourOf(Mark mark) => mark switch
    {
        Mark.Solved => new Rgba(0.45f, 0.85f, 0.5f, 1),
        Mark.Skipped => new Rgba(0.9f, 0.68f, 0.3f, 1),
        _ => new Rgba(0.7f, 0.73f, 0.8f, 1),
    };

    public RectTransform tick = null!;
    public Image tickImage = null!;
    /// <summary>The level's number on the box: light on the empty box, dark on a mark, so it reads on both.</summary>
    public Label? number;
    public Action? callback;

    /// <summary>Shows the mark with its animation, then runs <paramref name="onDone"/> 1.5 s after the call.</summary>
    public void AddTick(Action onDone, Mark mark = Mark.Solved)
    {
        tickImage.Color = ColourOf(mark) with { A = tickImage.Alpha };
        if (number is not null)
            number.Color = Screens.Palette.TickedNumber;
        tick.GameObject.PunchScale(Vec3.One, 0.5f, 1, 1f);
        tickImage.TweenFade(1f, 0.5f).OnComplete(() => DelayCallback(onDone));
    }

    public void DelayCallback(Action onDone)
    {
        callback = onDone;
        Invoke(DoCallback, 1f);
    }

    public void DoCallback() => callback?.Invoke();

    public void RemoveTick()
    {
        tickImage.TweenFade(0f, 0.1f);
        if (number is not null)
            number.Color = Screens.Palette.TickNumber;
    }
}
