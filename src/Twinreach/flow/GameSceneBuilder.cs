using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Flow;

/// <summary>
/// Builds the game's scene in one place: the camera, the tile pool, the level screen, the screen
/// texts and the curtain, and the component that plays the levels. Every panel's position and
/// timing is here.
/// </summary>
public static class GameSceneBuilder
{
    public static readonly Rgba Background = new(0.09f, 0.10f, 0.13f, 1);
    public static readonly Rgba NoLengthRemainingColor = new(1f, 0.35f, 0.35f, 1);

    public static LevelPlayer Build(Scene scene, IReadOnlyList<LevelData> levels, int? startLevel) => scene.Build(() =>
    {
        LevelController.noLengthRemainingColor = NoLengthRemainingColor;

        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent(new Camera { Background = Background });

        scene.CreateObject("Tile pool").AddComponent(TilePool.WithDefaultKinds());
        var levelScreen = scene.CreateObject("Level screen");

        var hud = scene.CreateObject("HUD");
        hud.AddComponent(new Canvas { SortOrder = 0 });
        var levelText = AddLabel(scene, hud, "Level text", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(1100, 48), 34, Rgba.White);
        var infoText = AddLabel(scene, hud, "Info text", new Vec2(0.5f, 0f), new Vec2(0, 70), new Vec2(760, 120), 22, new Rgba(0.85f, 0.87f, 0.92f, 1));
        var trigger = hud.AddComponent(new NewGamePadControlTrigger());
        AddArrowCluster(scene, hud, "Left arrows", new Vec2(0f, 0f), new Vec2(115, 115), LeftHandColour,
            trigger.Left_MoveUp, trigger.Left_MoveDown, trigger.Left_MoveLeft, trigger.Left_MoveRight);
        AddArrowCluster(scene, hud, "Right arrows", new Vec2(1f, 0f), new Vec2(-115, 115), RightHandColour,
            trigger.Right_MoveUp, trigger.Right_MoveDown, trigger.Right_MoveLeft, trigger.Right_MoveRight);
        var promptText = AddLabel(scene, hud, "Prompt text", new Vec2(0.5f, 1f), new Vec2(0, -80), new Vec2(1100, 40), 26, new Rgba(0.6f, 1f, 0.7f, 1));

        var curtainCanvas = scene.CreateObject("Curtain canvas");
        curtainCanvas.AddComponent(new Canvas { SortOrder = 100 });
        var curtainObject = scene.CreateObject("Curtain", curtainCanvas);
        curtainObject.AddComponent(new RectTransform { Size = new Vec2(4000, 4000) });
        var curtainImage = curtainObject.AddComponent(new Image { Color = Background });
        var curtain = curtainObject.AddComponent(new StageCurtain { m_Image = curtainImage });

        var player = scene.CreateObject("Level player").AddComponent(new LevelPlayer
        {
            levels = levels,
            startLevel = startLevel,
            levelScreen = levelScreen,
            camera = camera,
            levelText = levelText,
            infoText = infoText,
            promptText = promptText,
        });
        scene.CreateObject("Curtain opener").AddComponent(new CurtainOpener { curtain = curtain, fadeTime = 0.6f });
        return player;
    });

    public static readonly Rgba LeftHandColour = new(0.95f, 0.65f, 0.25f, 0.85f);
    public static readonly Rgba RightHandColour = new(0.27f, 0.76f, 0.85f, 0.85f);

    /// <summary>
    /// Four on-screen arrows for one hand, in a cross: each tap is one move request. The cluster
    /// slides like a panel, so the flow can take it off screen between levels.
    /// </summary>
    private static RectTransform AddArrowCluster(Scene scene, SceneObject parent, string name, Vec2 anchor, Vec2 position, Rgba colour,
        Action up, Action down, Action left, Action right)
    {
        const float cell = 62;
        var cluster = scene.CreateObject(name, parent);
        var rect = cluster.AddComponent(new RectTransform { Anchor = anchor, AnchoredPosition = position, Size = new Vec2(cell * 3, cell * 3) });
        cluster.AddComponent(new HideShowRectTransform { visiblePosition = position, hidePosition = HidePosition.Bottom, startHidden = false, animateTime = 0.4f });
        foreach (var (glyph, offset, action) in new[]
                 {
                     ("▲", new Vec2(0, cell), up), ("▼", new Vec2(0, -cell), down), ("◀", new Vec2(-cell, 0), left), ("▶", new Vec2(cell, 0), right),
                 })
        {
            var arrow = scene.CreateObject($"{name} {glyph}", cluster);
            arrow.AddComponent(new RectTransform { AnchoredPosition = offset, Size = new Vec2(cell - 6, cell - 6) });
            var image = arrow.AddComponent(new Image { Color = colour });
            var button = arrow.AddComponent(new Button { TargetImage = image, NormalColor = colour });
            button.OnClick += action;
            var label = scene.CreateObject("glyph", arrow);
            label.AddComponent(new RectTransform { Size = new Vec2(cell - 6, cell - 6) });
            label.AddComponent(new Label { Text = glyph, FontSize = 30, Color = new Rgba(0.1f, 0.1f, 0.12f, 1) });
        }
        return rect;
    }

    private static Label AddLabel(Scene scene, SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, float fontSize, Rgba colour)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent(new RectTransform { Anchor = anchor, AnchoredPosition = position, Size = size });
        return obj.AddComponent(new Label { FontSize = fontSize, Color = colour });
    }
}
