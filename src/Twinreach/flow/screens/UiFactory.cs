using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Flow.Screens;

/// <summary>The few kinds of element every screen is made of: labels, text buttons, sliders, panels and slides.</summary>
internal static class UiFactory
{
    public static Label Label(Scene scene, SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, float fontSize, Rgba colour)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent(new RectTransform { Anchor = anchor, AnchoredPosition = position, Size = size });
        return obj.AddComponent(new Label { FontSize = fontSize, Color = colour });
    }

    /// <summary>A label whose text never changes.</summary>
    public static Label Text(Scene scene, SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, float fontSize, Rgba colour, string text)
    {
        var label = Label(scene, parent, name, anchor, position, size, fontSize, colour);
        label.Text = text;
        return label;
    }

    public static (Button Button, Label Label) TextButton(Scene scene, SceneObject parent, Vec2 position, Vec2 size, string text)
    {
        var obj = scene.CreateObject($"Button {text}", parent);
        obj.AddComponent(new RectTransform { AnchoredPosition = position, Size = size });
        var image = obj.AddComponent(new Image { Color = Palette.Button });
        var button = obj.AddComponent(new Button { TargetImage = image, NormalColor = Palette.Button });
        var label = Label(scene, obj, "text", new Vec2(0.5f, 0.5f), Vec2.Zero, size, 19, Rgba.White);
        label.Text = text;
        return (button, label);
    }

    /// <summary>
    /// A "×" button in a panel's top right corner, for the mouse and touch, on a panel that any key
    /// or gamepad button closes and so has no row of its own to select.
    /// </summary>
    public static Button CornerClose(Scene scene, SceneObject panel)
    {
        var (button, _) = TextButton(scene, panel, new Vec2(-28, -28), new Vec2(36, 36), "×");
        button.GameObject.Name = CornerCloseName;
        button.GetComponent<RectTransform>()!.Anchor = new Vec2(1f, 1f);
        return button;
    }

    public const string CornerCloseName = "Close corner";

    /// <summary>The corner button <see cref="CornerClose"/> put on <paramref name="panel"/>.</summary>
    public static Button CornerCloseOf(SceneObject panel) => panel.Children.Single(c => c.Name == CornerCloseName).GetComponent<Button>()!;

    public static Slider Slider(Scene scene, SceneObject parent, Vec2 position, float min, float max, float value)
    {
        var obj = scene.CreateObject("Slider", parent);
        obj.AddComponent(new RectTransform { AnchoredPosition = position, Size = new Vec2(160, 26) });
        var slider = obj.AddComponent(new Slider { MinValue = min, MaxValue = max });
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>An opaque panel of the given size, centred on its canvas.</summary>
    public static SceneObject Panel(Scene scene, SceneObject canvas, string name, Vec2 size)
    {
        var panel = scene.CreateObject(name, canvas);
        panel.AddComponent(new RectTransform { Size = size });
        panel.AddComponent(new Image { Color = Palette.Panel with { A = 1f } });
        return panel;
    }

    /// <summary>Makes the object slide in from <paramref name="side"/> to <paramref name="visible"/> and back out.</summary>
    public static HideShowRectTransform Slide(SceneObject obj, Vec2 visible, HidePosition side, bool startHidden = true, float seconds = 0.5f) =>
        obj.AddComponent(new HideShowRectTransform
        {
            visiblePosition = visible,
            hidePosition = side,
            startHidden = startHidden,
            animateTime = seconds,
            ease = Engine.Tweening.Ease.OutQuad,
        });

    /// <summary>A settings panel that drops in from the top over the pause menu.</summary>
    public static HideShowRectTransform DropIn(SceneObject panel) =>
        panel.AddComponent(new HideShowRectTransform { hidePosition = HidePosition.Top, animateTime = 0.35f, ease = Engine.Tweening.Ease.OutBack });

    /// <summary>Links the buttons into a column that wraps around: up from the first is the last.</summary>
    public static void Column(IReadOnlyList<Button> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].SelectOnUp = buttons[(i + buttons.Count - 1) % buttons.Count];
            buttons[i].SelectOnDown = buttons[(i + 1) % buttons.Count];
        }
    }
}
