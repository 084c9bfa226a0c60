using Twinreach.Core;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Input;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>
/// The key-binding panel: one row per action with its two bindings (tap one, then press the new
/// key or button) and a reset, an overlay while the game waits for the key, the on-screen arrows'
/// size and height, hold-to-repeat and the animation speed, and a close button.
/// </summary>
internal static class KeysPanelBuilder
{
    /// <summary>What a player calls an action the panel lists.</summary>
    public static string ReadableName(string path) => PlayerActions.NameOf(path);

    public const string Title = "keys, repeat and speed";
    public const string NoRepeatLabel = "no repeat", RepeatOnLabel = "repeat on";

    /// <summary>
    /// Hold-to-repeat's delay and interval (each shorter or longer by one step of its list), the
    /// "no repeat" switch, a reset to the defaults, and the three animation speeds, the chosen one
    /// marked. Every button is in the panel's grid, so keys, gamepads and the mouse all reach them.
    /// </summary>
    private static (List<Button[]> Rows, Label[] Names) SensitivityRows(Scene scene, SceneObject panelObject, float y)
    {
        Label RowName(string name, float at)
        {
            var label = Label(scene, panelObject, name, new Vec2(0.5f, 0.5f), new Vec2(-200, at), new Vec2(260, 34), 21, Rgba.White);
            label.Alignment = TextAlignment.Left;
            return label;
        }
        (Button Button, Label Label) RowButton(float x, float at, float width, string text) =>
            TextButton(scene, panelObject, new Vec2(x, at), new Vec2(width, 32), text);

        var delayName = RowName("Repeat delay", y);
        var shorterDelay = RowButton(40, y, 110, "shorter");
        var longerDelay = RowButton(160, y, 110, "longer");
        var noRepeat = RowButton(290, y, 130, "");
        var intervalName = RowName("Repeat interval", y - 38);
        var fasterRepeat = RowButton(40, y - 38, 110, "faster");
        var slowerRepeat = RowButton(160, y - 38, 110, "slower");
        var resetRepeat = RowButton(290, y - 38, 130, "defaults");
        var speedName = RowName("Animation speed", y - 76);
        speedName.Text = "animation speed";
        var speeds = new[] { AnimationSpeedChoice.Normal, AnimationSpeedChoice.Fast, AnimationSpeedChoice.Instant };
        var speedButtons = speeds.Select((choice, i) => RowButton(i == 2 ? 290 : 40 + i * 120, y - 76, i == 2 ? 130 : 110, "")).ToArray();

        void Refresh()
        {
            bool off = HoldRepeat.Off;
            delayName.Text = "repeat delay  " + (off ? "—" : HoldRepeat.Shown(HoldRepeat.DelayKey));
            intervalName.Text = "repeat every  " + (off ? "—" : HoldRepeat.Shown(HoldRepeat.IntervalKey));
            noRepeat.Label.Text = off ? RepeatOnLabel : NoRepeatLabel;
            foreach (var button in new[] { shorterDelay, longerDelay, fasterRepeat, slowerRepeat })
                button.Button.Interactable = !off;
            var now = AnimationSpeed.Current;
            for (int i = 0; i < speeds.Length; i++)
                speedButtons[i].Label.Text = (speeds[i] == now ? "● " : "") + AnimationSpeed.Name(speeds[i]);
        }
        shorterDelay.Button.OnClick += () => { HoldRepeat.Step(HoldRepeat.DelayKey, -1); Refresh(); };
        longerDelay.Button.OnClick += () => { HoldRepeat.Step(HoldRepeat.DelayKey, +1); Refresh(); };
        fasterRepeat.Button.OnClick += () => { HoldRepeat.Step(HoldRepeat.IntervalKey, -1); Refresh(); };
        slowerRepeat.Button.OnClick += () => { HoldRepeat.Step(HoldRepeat.IntervalKey, +1); Refresh(); };
        noRepeat.Button.OnClick += () => { HoldRepeat.SetOff(!HoldRepeat.Off); Refresh(); };
        resetRepeat.Button.OnClick += () =>
        {
            Engine.Platform.PlatformServices.Preferences.DeleteKey(HoldRepeat.DelayKey);
            Engine.Platform.PlatformServices.Preferences.DeleteKey(HoldRepeat.IntervalKey);
            HoldRepeat.SetOff(false);
            Refresh();
        };
        for (int i = 0; i < speeds.Length; i++)
        {
            var choice = speeds[i];
            speedButtons[i].Button.OnClick += () => { AnimationSpeed.Set(choice); Refresh(); };
        }
        Refresh();
        return (
        [
            [shorterDelay.Button, longerDelay.Button, noRepeat.Button],
            [fasterRepeat.Button, slowerRepeat.Button, resetRepeat.Button],
            speedButtons.Select(b => b.Button).ToArray(),
        ], [delayName, intervalName, speedName]);
    }

    /// <summary>The panel's size: two columns of binding rows over the arrows, repeat and speed rows.</summary>
    public static readonly Vec2 PanelSize = new(1140, 740);

    // Where the rows of bindings stand: two columns, the moves and undo/redo on the left.
    private const float RowTop = 290, RowStep = 34, ColumnX = 285;
    /// <summary>Rows of bindings in each column; the grid a keyboard walks has as many rows.</summary>
    public const int RowsPerColumn = 11;

    /// <summary>The panel in one column: its width, and the first row's centre below its top.</summary>
    private const float OneColumnWidth = 600, OneColumnTop = 84;

    /// <summary>
    /// Links the rows for keys and gamepads: up and down keep the column where the next row has it,
    /// left and right wrap along a row (not along the last, the close button's); from the swap
    /// offer, up goes back to the last binding row and down to the row after them.
    /// </summary>
    private static void Link(List<Button[]> rows, int bindingRows, Button swap)
    {
        for (int r = 0; r < rows.Count; r++)
        {
            int width = rows[r].Length;
            for (int c = 0; c < width; c++)
            {
                var button = rows[r][c];
                var above = rows[(r + rows.Count - 1) % rows.Count];
                var below = rows[(r + 1) % rows.Count];
                button.SelectOnUp = above[Math.Min(c, above.Length - 1)];
                button.SelectOnDown = below[Math.Min(c, below.Length - 1)];
                if (r < rows.Count - 1)
                {
                    button.SelectOnLeft = rows[r][(c + width - 1) % width];
                    button.SelectOnRight = rows[r][(c + 1) % width];
                }
            }
        }
        swap.SelectOnUp = rows[bindingRows - 1][0];
        swap.SelectOnDown = rows[bindingRows][0];
    }

    public static PausingPanel Build(Scene scene, SceneObject canvas, RectTransform leftArrows, RectTransform rightArrows)
    {
        var panelObject = Panel(scene, canvas, "Key-binding panel", PanelSize);
        var controller = canvas.AddComponent(new PausingPanel { panel = DropIn(panelObject), inputActions = new HandMovementInputActions() });
        Text(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(700, 40), 30, Rgba.White, Title);

        var overlayText = Label(scene, panelObject, "Waiting text", new Vec2(0.5f, 0.5f), new Vec2(-200, 0), new Vec2(200, 30), 17, Palette.Highlight);
        // A plate under the prompt, so the row's own name does not show through it.
        overlayText.GameObject.AddComponent(new Image { Color = Palette.Panel with { A = 1f } });
        var manager = panelObject.AddComponent(new KeybindingUIManager { waitingForInputOverlay = overlayText.GameObject, waitingForInputText = overlayText });
        overlayText.GameObject.SetActive(false);
        // Escape while a rebinding waits cancels the rebinding, not the panel.
        controller.busy = () => overlayText.GameObject.ActiveSelf;

        // Every action in two columns: its name, up to three bindings (every key and button it
        // answers to) and a reset. Grid rows run across both columns, so arrows reach everything.
        var grid = Enumerable.Range(0, RowsPerColumn).Select(_ => new List<Button>()).ToList();
        // Each action's name and buttons, for the panel in one column.
        var actionRows = new List<(RectTransform Name, List<Button> Buttons)>();
        var actionPaths = GameSceneBuilder.RebindableActions;
        for (int i = 0; i < actionPaths.Length; i++)
        {
            string path = actionPaths[i];
            int column = i < RowsPerColumn ? 0 : 1, line = i % RowsPerColumn;
            float x = column == 0 ? -ColumnX : ColumnX, y = RowTop - line * RowStep;
            var action = controller.inputActions!.FindAction(path, throwIfNotFound: true)!;
            var name = Label(scene, panelObject, path, new Vec2(0.5f, 0.5f), new Vec2(x - 180, y), new Vec2(170, 30), 18, Rgba.White);
            name.Alignment = TextAlignment.Left;
            name.Text = ReadableName(path);
            var row = panelObject.AddComponent(new RebindElement { inputAction = action, keybindingUIManager = manager, displayName = ReadableName(path) });
            manager.rows.Add(row);
            var slots = new[] { x - 35, x + 65, x + 165 }.Select(at => TextButton(scene, panelObject, new Vec2(at, y), new Vec2(96, 30), "")).ToArray();
            var reset = TextButton(scene, panelObject, new Vec2(x + 240, y), new Vec2(40, 30), "↺");
            var actionRow = (Name: name.GetComponent<RectTransform>()!, Buttons: new List<Button>());
            actionRows.Add(actionRow);
            foreach (var slot in slots)
                slot.Label.FontSize = 16;
            row.bindingOneText = slots[0].Label;
            row.bindingTwoText = slots[1].Label;
            row.bindingThreeText = slots[2].Label;
            for (int slot = 0; slot < slots.Length; slot++)
            {
                int index = slot;
                if (index >= row.SlotCount)
                {
                    slots[slot].Button.GameObject.SetActive(false);
                    continue;
                }
                slots[slot].Button.OnClick += () => row.StartRebinding(index);
                // The prompt for a new key stands on the row being changed, over its name (wherever the panel's layout has put it).
                var nameRect = actionRow.Name;
                slots[slot].Button.OnClick += () => overlayText.GetComponent<RectTransform>()!.AnchoredPosition = nameRect.AnchoredPosition;
                grid[line].Add(slots[slot].Button);
                actionRow.Buttons.Add(slots[slot].Button);
            }
            reset.Button.OnClick += () =>
            {
                for (int index = 0; index < row.SlotCount; index++)
                    row.ResetBinding(index);
            };
            grid[line].Add(reset.Button);
            actionRow.Buttons.Add(reset.Button);
        }

        // Under the right column: one-hand mode, the two presets and "defaults" for every key.
        int modeLine = actionPaths.Length - RowsPerColumn;
        var oneHand = TextButton(scene, panelObject, new Vec2(ColumnX, RowTop - modeLine * RowStep), new Vec2(520, 30), "");
        oneHand.Button.OnClick += () => OneHandMode.Set(!OneHandMode.On);
        oneHand.Button.GameObject.AddComponent(new OneHandModeLabel { label = oneHand.Label });
        grid[modeLine].Add(oneHand.Button);
        void ShowAll()
        {
            manager.DismissSharedKey();
            foreach (var row in manager.rows)
                row.ShowBindings();
        }
        float presetY = RowTop - (modeLine + 1) * RowStep;
        var leftPreset = TextButton(scene, panelObject, new Vec2(ColumnX - 175, presetY), new Vec2(170, 30), "all on the left hand");
        var rightPreset = TextButton(scene, panelObject, new Vec2(ColumnX, presetY), new Vec2(170, 30), "all on the right hand");
        var defaults = TextButton(scene, panelObject, new Vec2(ColumnX + 175, presetY), new Vec2(170, 30), "defaults: every key");
        foreach (var preset in new[] { leftPreset, rightPreset, defaults })
            preset.Label.FontSize = 16;
        leftPreset.Button.OnClick += () => { OneHandMode.ApplyPreset("left hand", controller.inputActions!.asset); ShowAll(); };
        rightPreset.Button.OnClick += () => { OneHandMode.ApplyPreset("right hand", controller.inputActions!.asset); ShowAll(); };
        defaults.Button.OnClick += () => { Engine.Input.InputBindingOverrides.Clear(); ShowAll(); };
        grid[modeLine + 1].AddRange(new[] { leftPreset.Button, rightPreset.Button, defaults.Button });
        var rows = grid.Where(r => r.Count > 0).Select(r => r.ToArray()).ToList();
        int bindingRows = rows.Count;

        // Under the rows: the warning when a key just bound serves another action too, and its swap.
        var shared = Label(scene, panelObject, "Shared key", new Vec2(0.5f, 0.5f), new Vec2(-60, -84), new Vec2(900, 28), 17, Palette.Highlight);
        shared.Alignment = TextAlignment.Left;
        var swap = TextButton(scene, panelObject, new Vec2(460, -84), new Vec2(100, 28), "swap");
        manager.sharedKeyText = shared;
        manager.swapButton = swap.Button;
        swap.Button.OnClick += manager.Swap;
        manager.DismissSharedKey();

        // The on-screen arrows' size and height, kept between launches.
        // Each slider has a − and a + beside it, so keys and a gamepad reach it as the mouse does.
        const float arrowsY = -120;
        Text(scene, panelObject, "Arrow size", new Vec2(0.5f, 0.5f), new Vec2(-300, arrowsY), new Vec2(110, 30), 19, Rgba.White, "arrow size");
        var sizeSlider = Slider(scene, panelObject, new Vec2(-135, arrowsY), 0.6f, 1.6f, 1f);
        Text(scene, panelObject, "Arrow height", new Vec2(0.5f, 0.5f), new Vec2(50, arrowsY), new Vec2(120, 30), 19, Rgba.White, "arrow height");
        var heightSlider = Slider(scene, panelObject, new Vec2(220, arrowsY), 100f, 400f, 115f);
        (Button Button, Label Label) StepButton(Slider slider, float x, string text, float step)
        {
            var made = TextButton(scene, panelObject, new Vec2(x, arrowsY), new Vec2(30, 28), text);
            made.Button.OnClick += () => slider.Value = MathF.Round((slider.Value + step) * 100f) / 100f;
            return made;
        }
        foreach (var slider in new[] { sizeSlider, heightSlider })
            slider.GetComponent<RectTransform>()!.Size = new Vec2(140, 26);
        var arrowRow = new[]
        {
            StepButton(sizeSlider, -225, "−", -0.1f).Button, StepButton(sizeSlider, -45, "+", 0.1f).Button,
            StepButton(heightSlider, 130, "−", -25f).Button, StepButton(heightSlider, 310, "+", 25f).Button,
        };
        var arrowNames = panelObject.Children.Where(c => c.Name is "Arrow size" or "Arrow height").Select(c => c.GetComponent<RectTransform>()!).ToArray();
        canvas.AddComponent(new MobileControlsScaleController
        {
            leftControls = leftArrows,
            rightControls = rightArrows,
            scaleSlider = sizeSlider,
            verticalPosSlider = heightSlider,
            leftHideShow = leftArrows.GetComponent<Presentation.HideShowRectTransform>(),
            rightHideShow = rightArrows.GetComponent<Presentation.HideShowRectTransform>(),
            buttons = leftArrows.GameObject.Children.Concat(rightArrows.GameObject.Children).Select(c => c.GetComponent<Image>()).OfType<Image>().ToList(),
            buttonDefaultColor = Palette.Arrow,
            buttonSeeThroughColor = Palette.Arrow with { A = 0.25f },
        });

        rows.Add(arrowRow);
        // Under them, hold-to-repeat and the animation speed: three rows of three buttons each.
        var (sensitivityRows, sensitivityNames) = SensitivityRows(scene, panelObject, -162);
        rows.AddRange(sensitivityRows);

        var close = TextButton(scene, panelObject, new Vec2(0, -320), new Vec2(160, 40), "close");
        close.Button.OnClick += controller.Close;

        // Arrows walk the grid of bindings, the close button under it; the panel starts on the first
        // binding. Up and down keep the column where the next row has it (the arrows' row has four).
        rows.Add(new[] { close.Button, close.Button, close.Button });
        Link(rows, bindingRows, swap.Button);
        controller.firstSelected = rows[0][0];

        // One column, for a window too narrow for two at the text size: every action under the
        // one before, the one-hand switch and presets under them, then the shared-key line, each
        // arrow setting on its own row, each repeat and speed setting's name over its buttons.
        PanelReflow.Add(panelObject, () =>
        {
            var oneRows = new List<Button[]>();
            float y = 0;
            void Put(RectTransform rect, float x) => rect.AnchoredPosition = new Vec2(x, y);
            foreach (var (name, buttons) in actionRows)
            {
                // The row's own column's middle, from where its name stands: the buttons keep their places from it.
                float column = name.AnchoredPosition.X + 180;
                Put(name, -180);
                foreach (var button in buttons)
                    Put(button.GetComponent<RectTransform>()!, button.GetComponent<RectTransform>()!.AnchoredPosition.X - column);
                oneRows.Add(buttons.ToArray());
                y -= RowStep;
            }
            Put(oneHand.Button.GetComponent<RectTransform>()!, 0);
            oneRows.Add(new[] { oneHand.Button });
            y -= RowStep;
            foreach (var (preset, x) in new[] { (leftPreset, -175f), (rightPreset, 0f), (defaults, 175f) })
                Put(preset.Button.GetComponent<RectTransform>()!, x);
            oneRows.Add(new[] { leftPreset.Button, rightPreset.Button, defaults.Button });
            int oneBindingRows = oneRows.Count;
            y -= RowStep + 8;
            var sharedRect = shared.GetComponent<RectTransform>()!;
            sharedRect.Size = new Vec2(OneColumnWidth - 160, 28);
            Put(sharedRect, -70);
            Put(swap.Button.GetComponent<RectTransform>()!, OneColumnWidth / 2 - 70);
            for (int i = 0; i < 2; i++)
            {
                y -= 42;
                Put(arrowNames[i], -200);
                Put(arrowRow[2 * i].GetComponent<RectTransform>()!, -105);
                Put((i == 0 ? sizeSlider : heightSlider).GetComponent<RectTransform>()!, 0);
                Put(arrowRow[2 * i + 1].GetComponent<RectTransform>()!, 105);
                oneRows.Add(new[] { arrowRow[2 * i], arrowRow[2 * i + 1] });
            }
            for (int i = 0; i < sensitivityRows.Count; i++)
            {
                y -= 44;
                Put(sensitivityNames[i].GetComponent<RectTransform>()!, -55);
                y -= 38;
                var row = sensitivityRows[i];
                for (int c = 0; c < row.Length; c++)
                    Put(row[c].GetComponent<RectTransform>()!, new[] { -130f, -10f, 125f }[c]);
                oneRows.Add(row);
            }
            y -= 60;
            Put(close.Button.GetComponent<RectTransform>()!, 0);
            oneRows.Add(new[] { close.Button, close.Button, close.Button });
            // From the top: the title's room, the rows, the close button and a margin under it.
            float height = OneColumnTop - y + 45;
            panelObject.GetComponent<RectTransform>()!.Size = new Vec2(OneColumnWidth, height);
            foreach (var rect in panelObject.Children.Select(c => c.GetComponent<RectTransform>()!).Where(r => r.Anchor == new Vec2(0.5f, 0.5f)))
                if (rect.GameObject != overlayText.GameObject)
                    rect.AnchoredPosition += new Vec2(0, height / 2 - OneColumnTop);
            Link(oneRows, oneBindingRows, swap.Button);
        });
        return controller;
    }
}
