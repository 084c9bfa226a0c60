using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Input;
using Twinreach.Presentation;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>The HUD's parts the flow drives.</summary>
internal sealed record HudParts(SceneObject Hud, Canvas Canvas, Label LevelText, HideShowRectTransform LevelTextPanel, Label MovesText, Label HintText,
    Label HintArrow, Label HintRing, Label InfoText, HideShowRectTransform InfoPanel, RectTransform LeftArrows, RectTransform RightArrows,
    HideShowRectTransform HintsPanel, Label MuteText, Label CaptionText, Label[] HintLabels);

/// <summary>
/// The play screen's HUD: the level's name and move counter, the hint line and its world-space
/// arrow and ring, the level's info text, the on-screen arrows and the control hints. The play
/// buttons (hint, undo, restart, menu) need the level controller and are added by <see cref="AddPlayButtons"/>.
/// </summary>
internal static class HudBuilder
{
    public static HudParts Build(Scene scene)
    {
        var hud = scene.CreateObject("HUD");
        var canvas = hud.AddComponent(new Canvas { SortOrder = 0 });
        var levelText = Label(scene, hud, "Level text", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(700, 48), 34, Rgba.White);
        var levelTextPanel = Slide(levelText.GameObject, new Vec2(0, -34), HidePosition.Top);
        var movesText = Label(scene, levelText.GameObject, "Moves", new Vec2(0.5f, 0f), new Vec2(0, -14), new Vec2(400, 26), 18, Palette.Hint);
        var hintText = Label(scene, hud, "Hint text", new Vec2(0.5f, 1f), new Vec2(0, -112), new Vec2(900, 30), 20, Palette.Highlight);
        var hintArrow = WorldLabel(scene, "Hint arrow", "Arrow", 0.1f, 0.07f);
        var hintRing = WorldLabel(scene, "Hint ring", "Ring", 0.12f, 0.11f);
        var infoText = Label(scene, hud, "Info text", new Vec2(0.5f, 0f), new Vec2(0, 70), new Vec2(760, 120), 22, Palette.Info);
        var infoPanel = Slide(infoText.GameObject, new Vec2(0, 70), HidePosition.Bottom);

        var trigger = hud.AddComponent(new NewGamePadControlTrigger());
        var leftArrows = ArrowCluster(scene, hud, "Left arrows", new Vec2(0f, 0f), new Vec2(115, 115), leftHand: true,
            trigger.Left_MoveUp, trigger.Left_MoveDown, trigger.Left_MoveLeft, trigger.Left_MoveRight);
        var rightArrows = ArrowCluster(scene, hud, "Right arrows", new Vec2(1f, 0f), new Vec2(-115, 115), leftHand: false,
            trigger.Right_MoveUp, trigger.Right_MoveDown, trigger.Right_MoveLeft, trigger.Right_MoveRight);

        scene.CreateObject("Input method").AddComponent(new InputMethodController());
        var hints = scene.CreateObject("Control hints", hud);
        hints.AddComponent(new RectTransform { Anchor = new Vec2(0f, 1f), AnchoredPosition = new Vec2(240, -32), Size = new Vec2(460, 44) });
        var hintsPanel = Slide(hints, new Vec2(240, -32), HidePosition.Top);
        var keyboardHints = Label(scene, hints, "Keyboard hints", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(460, 44), 17, Palette.Hint);
        keyboardHints.Alignment = TextAlignment.Left;
        keyboardHints.GameObject.AddComponent(new BoundKeysLabel { label = keyboardHints, gamepad = false }).Template = GameSceneBuilder.KeyboardHintText;
        var gamepadHints = Label(scene, hints, "Gamepad hints", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(460, 44), 17, Palette.Hint);
        gamepadHints.Alignment = TextAlignment.Left;
        gamepadHints.GameObject.AddComponent(new BoundKeysLabel { label = gamepadHints, gamepad = true }).Template = GameSceneBuilder.GamepadHintText;
        hud.AddComponent(new ControlDisplay { Keyboard = keyboardHints.GameObject, Gamepad = gamepadHints.GameObject });

        // Under the control hints, inside the top band: what is silent, while anything is.
        var muteText = Label(scene, hud, "Mute indicator", new Vec2(0f, 1f), new Vec2(170, -78), new Vec2(320, 26), 17, Palette.Highlight);
        muteText.Alignment = TextAlignment.Left;
        // Under it, the captions of the sounds that tell the player something.
        var captionText = Label(scene, hud, "Sound captions", new Vec2(0f, 1f), new Vec2(290, -104), new Vec2(560, 22), 17, Rgba.White);
        captionText.SingleLine = true;
        captionText.Alignment = TextAlignment.Left;

        return new HudParts(hud, canvas, levelText, levelTextPanel, movesText, hintText, hintArrow, hintRing, infoText, infoPanel,
            leftArrows, rightArrows, hintsPanel, muteText, captionText, new[] { keyboardHints, gamepadHints });
    }

    /// <summary>A label on a canvas of its own in the world, for marks drawn on the board.</summary>
    internal static Label WorldLabel(Scene scene, string canvasName, string name, float size, float fontSize)
    {
        var canvas = scene.CreateObject(canvasName);
        canvas.AddComponent(new Canvas { WorldSpace = true, WorldUnitsPerUnit = 10f, SortOrder = 11 });
        var obj = scene.CreateObject(name, canvas);
        obj.AddComponent(new RectTransform { Size = new Vec2(size, size) });
        return obj.AddComponent(new Label { FontSize = fontSize });
    }

    /// <summary>
    /// Hint, undo, redo and restart only mean something in play: they slide in and out with the
    /// on-screen arrows. The menu button stays.
    /// </summary>
    public static (HideShowRectTransform Slide, RectTransform Rect, RectTransform[] Buttons) AddPlayButtons(Scene scene, HudParts parts, HintPresenter hintPresenter, LevelController controller)
    {
        var playButtons = scene.CreateObject("Play buttons", parts.Hud);
        var playRect = playButtons.AddComponent(new RectTransform { Size = new Vec2(1200, 800) });
        var playButtonsSlide = Slide(playButtons, Vec2.Zero, HidePosition.Right, startHidden: true, seconds: 0.4f);
        var hintButton = CornerButton(scene, playButtons, "hint", new Vec2(-170, -34));
        hintButton.OnClick += hintPresenter.RequestHint;
        var rects = new List<RectTransform> { hintButton.GetComponent<RectTransform>()! };

        // Undo, redo and restart on screen press the gamepad's buttons for them, so they act exactly as those do.
        foreach (var (text, path, position) in new[]
                 {
                     ("undo", "<Gamepad>/buttonEast", new Vec2(-270, -80)), ("redo", "<Gamepad>/buttonWest", new Vec2(-170, -80)),
                     ("restart", "<Gamepad>/buttonNorth", new Vec2(-70, -80)),
                 })
        {
            var made = CornerButton(scene, playButtons, text, position);
            var emitter = made.GameObject.AddComponent(new ButtonPressEmitter { m_ControlPath = path });
            made.OnClick += emitter.EmitButtonPress;
            rects.Add(made.GetComponent<RectTransform>()!);
        }

        var menuButton = CornerButton(scene, parts.Hud, "menu", new Vec2(-70, -34));
        menuButton.OnClick += controller.MenuToggleButtonWithButton;
        rects.Add(menuButton.GetComponent<RectTransform>()!);
        return (playButtonsSlide, playRect, rects.ToArray());
    }

    private static Button CornerButton(Scene scene, SceneObject parent, string text, Vec2 position)
    {
        var made = TextButton(scene, parent, Vec2.Zero, new Vec2(90, 36), text);
        var rect = made.Button.GetComponent<RectTransform>()!;
        rect.Anchor = new Vec2(1f, 1f);
        rect.AnchoredPosition = position;
        return made.Button;
    }

    /// <summary>
    /// Four on-screen arrows for one hand, in a cross: each tap is one move request. The cluster
    /// slides like a panel, so the flow can take it off screen between levels.
    /// </summary>
    private static RectTransform ArrowCluster(Scene scene, SceneObject parent, string name, Vec2 anchor, Vec2 position, bool leftHand,
        Action up, Action down, Action left, Action right)
    {
        const float cell = 62;
        var cluster = scene.CreateObject(name, parent);
        var rect = cluster.AddComponent(new RectTransform { Anchor = anchor, AnchoredPosition = position, Size = new Vec2(cell * 3, cell * 3) });
        cluster.AddComponent(new HideShowRectTransform { visiblePosition = position, hidePosition = HidePosition.Bottom, startHidden = true, animateTime = 0.4f });
        foreach (var (glyph, offset, action) in new[]
                 {
                     ("▲", new Vec2(0, cell), up), ("▼", new Vec2(0, -cell), down), ("◀", new Vec2(-cell, 0), left), ("▶", new Vec2(cell, 0), right),
                 })
        {
            var arrow = scene.CreateObject($"{name} {glyph}", cluster);
            arrow.AddComponent(new RectTransform { AnchoredPosition = offset, Size = new Vec2(cell - 6, cell - 6) });
            var image = arrow.AddComponent(new Image { Color = Palette.Arrow });
            var button = arrow.AddComponent(new Button { TargetImage = image, NormalColor = Palette.Arrow });
            button.OnClick += action;
            var label = scene.CreateObject("glyph", arrow);
            label.AddComponent(new RectTransform { Size = new Vec2(cell - 6, cell - 6) });
            var text = label.AddComponent(new Label { Text = glyph, FontSize = 30, Color = BoardPalette.Current.HandColour(leftHand) });
            label.AddComponent(new HandColourLabel { label = text, left = leftHand });
        }
        return rect;
    }
}
