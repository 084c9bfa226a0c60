using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Input;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>
/// The key-binding panel: one row per action with its two bindings (tap one, then press the new
/// key or button) and a reset, an overlay while the game waits for the key, the on-screen arrows'
/// size and height, and a close button.
/// </summary>
internal static class KeysPanelBuilder
{
    public static PausingPanel Build(Scene scene, SceneObject canvas, RectTransform leftArrows, RectTransform rightArrows)
    {
        var panelObject = Panel(scene, canvas, "Key-binding panel", new Vec2(760, 600));
        var controller = canvas.AddComponent(new PausingPanel { panel = DropIn(panelObject), inputActions = new HandMovementInputActions() });
        Text(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(700, 40), 30, Rgba.White, "keys");

        var overlayText = Label(scene, panelObject, "Waiting text", new Vec2(0.5f, 0f), new Vec2(0, 90), new Vec2(700, 34), 22, Palette.Highlight);
        var manager = panelObject.AddComponent(new KeybindingUIManager { waitingForInputOverlay = overlayText.GameObject, waitingForInputText = overlayText });
        overlayText.GameObject.SetActive(false);
        // Escape while a rebinding waits cancels the rebinding, not the panel.
        controller.busy = () => overlayText.GameObject.ActiveSelf;

        float y = 215;
        foreach (string path in GameSceneBuilder.RebindableActions)
        {
            var action = controller.inputActions!.FindAction(path, throwIfNotFound: true)!;
            var name = Label(scene, panelObject, path, new Vec2(0.5f, 0.5f), new Vec2(-200, y), new Vec2(260, 34), 21, Rgba.White);
            name.Alignment = TextAlignment.Left;
            name.Text = action.name;
            var row = panelObject.AddComponent(new RebindElement { inputAction = action, keybindingUIManager = manager });
            var first = TextButton(scene, panelObject, new Vec2(60, y), new Vec2(150, 32), "");
            var second = TextButton(scene, panelObject, new Vec2(220, y), new Vec2(150, 32), "");
            var reset = TextButton(scene, panelObject, new Vec2(330, y), new Vec2(50, 32), "↺");
            row.bindingOneText = first.Label;
            row.bindingTwoText = second.Label;
            first.Button.OnClick += () => row.StartRebinding(0);
            second.Button.OnClick += () => row.StartRebinding(1);
            reset.Button.OnClick += () => { row.ResetBinding(0); row.ResetBinding(1); };
            y -= 40;
        }

        // The on-screen arrows' size and height, kept between launches.
        Text(scene, panelObject, "Arrow size", new Vec2(0.5f, 0.5f), new Vec2(-250, -200), new Vec2(200, 30), 19, Rgba.White, "arrow size");
        var sizeSlider = Slider(scene, panelObject, new Vec2(-60, -200), 0.6f, 1.6f, 1f);
        Text(scene, panelObject, "Arrow height", new Vec2(0.5f, 0.5f), new Vec2(100, -200), new Vec2(200, 30), 19, Rgba.White, "arrow height");
        var heightSlider = Slider(scene, panelObject, new Vec2(280, -200), 100f, 400f, 115f);
        canvas.AddComponent(new MobileControlsScaleController
        {
            leftControls = leftArrows, rightControls = rightArrows, scaleSlider = sizeSlider, verticalPosSlider = heightSlider,
            leftHideShow = leftArrows.GetComponent<Presentation.HideShowRectTransform>(), rightHideShow = rightArrows.GetComponent<Presentation.HideShowRectTransform>(),
            buttons = leftArrows.GameObject.Children.Concat(rightArrows.GameObject.Children).Select(c => c.GetComponent<Image>()).OfType<Image>().ToList(),
            buttonDefaultColor = Palette.Arrow, buttonSeeThroughColor = Palette.Arrow with { A = 0.25f },
        });

        var close = TextButton(scene, panelObject, new Vec2(0, -262), new Vec2(160, 40), "close");
        close.Button.OnClick += controller.Close;
        return controller;
    }
}
