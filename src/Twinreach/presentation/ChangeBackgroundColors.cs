/*
 * Fades a camera's background to one of three tints when the matching static event is raised.
 * Callers raise the events without a reference to this component, which listens only between
 * OnEnable and OnDisable.
 */
using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;

namespace Twinreach.Presentation;

/// <summary>Tints the background to follow the screens: green on the title and end screens, yellow in play, purple in level select.</summary>
public sealed class ChangeBackgroundColors : Component
{
    public static readonly GameEvent ToGreen = new(nameof(ToGreen));
    public static readonly GameEvent ToYellow = new(nameof(ToYellow));
    public static readonly GameEvent ToPurple = new(nameof(ToPurple));

    public Camera? bg;
    public Rgba green = new(0.08f, 0.13f, 0.11f, 1), yellow = new(0.09f, 0.10f, 0.13f, 1), purple = new(0.12f, 0.09f, 0.15f, 1);
    private const float Seconds = 0.6f;

    protected override void OnEnable()
    {
        ToGreen.Subscribe(OnGreen);
        ToYellow.Subscribe(OnYellow);
        ToPurple.Subscribe(OnPurple);
    }

    protected override void OnDisable()
    {
        // The events are static and outlive the component, so each subscription made in OnEnable
        // needs its counterpart here.
        ToGreen.Unsubscribe(OnGreen);
        ToYellow.Unsubscribe(OnYellow);
        ToPurple.Unsubscribe(OnPurple);
    }

    private void OnGreen() => Fade(green);
    private void OnYellow() => Fade(yellow);
    private void OnPurple() => Fade(purple);

    private void Fade(Rgba to)
    {
        // With no camera assigned the request is dropped. The tween reads and writes the camera's
        // color through the two functions.
        if (bg is { } camera)
            Scene.Tweens.To(() => camera.Background, v => camera.Background = v, to, Seconds).SetTarget(this);
    }
}
