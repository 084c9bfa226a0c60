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
    /// <summary>What a player calls an action the panel lists.</summary>
    public static string ReadableName(string path) => path switch
    {
        "Movement/Left Up" => "left hand up",
        "Movement/Left Left" => "left hand left",
        "Movement/Left Down" => "left hand down",
        "Movement/Left Right" => "left hand right",
        "Movement/Right Up" => "right hand up",
        "Movement/Right Left" => "right hand left",
        "Movement/Right Down" => "right hand down",
        "Movement/Right Right" => "right hand right",
        "GameControl/UndoMove" => "undo",
        "GameControl/RedoMove" => "redo",
        "GameControl/RestartLevel" => "restart",
        _ => path[(path.IndexOf('/') + 1)..],
    };

    public static PausingPanel Build(Scene scene, SceneObject canvas, RectTransform leftArrows, RectTransform rightArrows)
    {
        var panelObject = Panel(scene, canvas, "Key-binding panel", new Vec2(760, 600));
        var controller = canvas.AddComponent(new PausingPanel { panel = DropIn(panelObject), inputActions = new HandMovementInputActions() });
        Text(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(700, 40), 30, Rgba.White, "keys");

        var overlayText = Label(scene, panelObject, "Waiting text", new Vec2(0.5f, 0.5f), new Vec2(-200, 0), new Vec2(270, 36), 17, Palette.Highlight);
        // A plate under the prompt, so the row's own name does not show through it.
        overlayText.GameObject.AddComponent(new Image { Color = Palette.Panel with { A = 1f } });
        var manager = panelObject.AddComponent(new KeybindingUIManager { waitingForInputOverlay = overlayText.GameObject, waitingForInputText = overlayText });
        overlayText.GameObject.SetActive(false);
        // Escape while a rebinding waits cancels the rebinding, not the panel.
        controller.busy = () => overlayText.GameObject.ActiveSelf;

        // Eleven rows of bindings above the arrow sliders.
        float y = 228;
        var rows = new List<Button[]>();
        foreach (string path in GameSceneBuilder.RebindableActions)
        {
            var action = controller.inputActions!.FindAction(path, throwIfNotFound: true)!;
            var name = Label(scene, panelObject, path, new Vec2(0.5f, 0.5f), new Vec2(-200, y), new Vec2(260, 34), 21, Rgba.White);
            name.Alignment = TextAlignment.Left;
            name.Text = ReadableName(path);
            var row = panelObject.AddComponent(new RebindElement { inputAction = action, keybindingUIManager = manager, displayName = ReadableName(path) });
            manager.rows.Add(row);
            var first = TextButton(scene, panelObject, new Vec2(60, y), new Vec2(150, 32), "");
            var second = TextButton(scene, panelObject, new Vec2(220, y), new Vec2(150, 32), "");
            var reset = TextButton(scene, panelObject, new Vec2(330, y), new Vec2(50, 32), "↺");
            row.bindingOneText = first.Label;
            row.bindingTwoText = second.Label;
            first.Button.OnClick += () => row.StartRebinding(0);
            second.Button.OnClick += () => row.StartRebinding(1);
            reset.Button.OnClick += () => { row.ResetBinding(0); row.ResetBinding(1); };
            // The prompt for a new key stands on the row being changed, over its name.
            float rowY = y;
            first.Button.OnClick += () => overlayText.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(-200, rowY);
            second.Button.OnClick += () => overlayText.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(-200, rowY);
            rows.Add(new[] { first.Button, second.Button, reset.Button });
            y -= 38;
        }

        // Under the rows: the warning when a key just bound serves another action too, and its swap.
        var shared = Label(scene, panelObject, "Shared key", new Vec2(0.5f, 0.5f), new Vec2(-60, -184), new Vec2(560, 28), 17, Palette.Highlight);
        shared.Alignment = TextAlignment.Left;
        var swap = TextButton(scene, panelObject, new Vec2(300, -184), new Vec2(100, 28), "swap");
        manager.sharedKeyText = shared;
        manager.swapButton = swap.Button;
        swap.Button.OnClick += manager.Swap;
        manager.DismissSharedKey();

        // The on-screen arrows' size and height, kept between launches.
        Text(scene, panelObject, "Arrow size", new Vec2(0.5f, 0.5f), new Vec2(-250, -218), new Vec2(200, 30), 19, Rgba.White, "arrow size");
        var sizeSlider = Slider(scene, panelObject, new Vec2(-60, -218), 0.6f, 1.6f, 1f);
        Text(scene, panelObject, "Arrow height", new Vec2(0.5f, 0.5f), new Vec2(100, -218), new Vec2(200, 30), 19, Rgba.White, "arrow height");
        var heightSlider = Slider(scene, panelObject, new Vec2(280, -218), 100f, 400f, 115f);
        canvas.AddComponent(new MobileControlsScaleController
        {
            leftControls = leftArrows, rightControls = rightArrows, scaleSlider = sizeSlider, verticalPosSlider = heightSlider,
            leftHideShow = leftArrows.GetComponent<Presentation.HideShowRectTransform>(), rightHideShow = rightArrows.GetComponent<Presentation.HideShowRectTransform>(),
            buttons = leftArrows.GameObject.Children.Concat(rightArrows.GameObject.Children).Select(c => c.GetComponent<Image>()).OfType<Image>().ToList(),
            buttonDefaultColor = Palette.Arrow, buttonSeeThroughColor = Palette.Arrow with { A = 0.25f },
        });

        var close = TextButton(scene, panelObject, new Vec2(0, -268), new Vec2(160, 40), "close");
        close.Button.OnClick += controller.Close;

        // Arrows walk the grid of bindings, the close button under it; the panel starts on the first binding.
        rows.Add(new[] { close.Button, close.Button, close.Button });
        for (int r = 0; r < rows.Count; r++)
            for (int c = 0; c < 3; c++)
            {
                var button = rows[r][c];
                button.SelectOnUp = rows[(r + rows.Count - 1) % rows.Count][c];
                button.SelectOnDown = rows[(r + 1) % rows.Count][c];
                if (r < rows.Count - 1)
                {
                    button.SelectOnLeft = rows[r][(c + 2) % 3];
                    button.SelectOnRight = rows[r][(c + 1) % 3];
                }
            }
        controller.firstSelected = rows[0][0];
        // From the swap offer, up goes back to the last row and down to close.
        swap.Button.SelectOnUp = rows[^2][1];
        swap.Button.SelectOnDown = close.Button;
        return controller;
    }
}
